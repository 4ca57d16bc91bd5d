using Brindlecrest.Engine;

namespace Brindlecrest.Client.Core;

/// <summary>
/// Loops the music while the player is on the map: from the moment the top bar shows (the player is in the game)
/// until it goes, except while a screen that quiets it is on.
/// </summary>
public sealed class MapMusic : Singleton<MapMusic>
{
    /// <summary>The top bar, whose showing means the player is in the game; set in the scene.</summary>
    public Node? topBar;

    protected override void Update(float dt)
    {
        var audio = GameLoop.Require().Audio;
        bool wanted = topBar is { ActiveSelf: true } && !(UIManager.HasInstance && UIManager.Instance.AnyShown<IQuietsMapMusic>());
        if (wanted && audio.Music == null)
            audio.PlayMusic(Sounds.MapMusic);
        else if (!wanted && audio.Music != null)
            audio.StopMusic();
    }
}
