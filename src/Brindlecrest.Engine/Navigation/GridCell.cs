namespace Brindlecrest.Engine.Navigation;

/// <summary>Column and row of a grid cell; row 0 is the first row of the grid's source.</summary>
public readonly record struct GridCell(int X, int Y);
