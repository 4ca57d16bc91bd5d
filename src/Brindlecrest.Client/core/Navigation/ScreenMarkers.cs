namespace Brindlecrest.Client.Core;

/// <summary>A screen during which the periodic winner check waits: a check then would interrupt what the player does.</summary>
public interface IPausesWinnerCheck;

/// <summary>A screen over which the multiplayer invitations are put away.</summary>
public interface IHidesInvitations;

/// <summary>A screen over which the car dealer puts its turning model away.</summary>
public interface IHidesCarModel;

/// <summary>A screen that silences the map's music while it shows (an auction has its own sounds).</summary>
public interface IQuietsMapMusic;
