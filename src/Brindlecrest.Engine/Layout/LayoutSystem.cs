namespace Brindlecrest.Engine;

/// <summary>
/// Runs the layout components once per frame (after destroys, before drawing) and on demand: content-size
/// fitters and layout groups, children before parents for sizes, parents before children for positions.
/// </summary>
public sealed class LayoutSystem(GameLoop loop)
{
    private readonly List<ILayoutController> _controllers = [];

    /// <summary>Brings every layout group and fitter of the scene up to date now.</summary>
    public void Run()
    {
        Run(loop.Scene.UiRoot);
        Run(loop.Scene.WorldRoot);
    }

    private void Run(Node root)
    {
        _controllers.Clear();
        Collect(root);
        if (_controllers.Count == 0)
            return;
        // Deepest first so a parent sizes itself around children that are already laid out, then top-down
        // so children placed by a parent group get their final size before their own groups run again.
        for (var i = _controllers.Count - 1; i >= 0; i--)
            _controllers[i].ApplyLayout();
        foreach (var c in _controllers)
            c.ApplyLayout();
    }

    private void Collect(Node node)
    {
        if (!node.ActiveInHierarchy || node.IsDestroyed)
            return;
        foreach (var c in node.Components)
            if (c is ILayoutController lc && c.IsActiveAndEnabled)
                _controllers.Add(lc);
        foreach (var child in node.Children)
            Collect(child);
    }
}

/// <summary>A component that sets rects during the layout pass.</summary>
public interface ILayoutController
{
    void ApplyLayout();
}

/// <summary>Forces the layout of the current loop.</summary>
public static class LayoutRebuilder
{
    public static void ForceUpdate() => GameLoop.Current?.Layout.Run();
}
