using System.Globalization;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Map;

/// <summary>A lock with the level that opens it, or a gold coin where only gold opens it.</summary>
public class LockItem : Component
{
    /// <summary>The lock's parts, as the place's layout built them; set before the place is bound, even while the lock is off.</summary>
    internal PlaceLayout.LockView view = null!;

    /// <summary>Level −1: gold only, no number. The lock shows while the player is below <paramref name="level"/>.</summary>
    public void Set(int level, Color color)
    {
        var text = LevelText(level);
        view.Level.Value = text;
        view.Gold.Node.SetActive(text.Trim().Length == 0);
        Node.SetActive(PlayerLevel() < level || level == -1);
        view.Lock.Color = color;
    }

    public void Set(bool unlocked, bool onlyGold, int level, Color color)
    {
        view.Level.Value = LevelText(level);
        view.Gold.Node.SetActive(onlyGold && !unlocked);
        view.Level.Node.SetActive(!onlyGold && !unlocked);
        Node.SetActive(!unlocked && (level == -1 || PlayerLevel() < level));
        view.Lock.Color = color;
    }

    public void Unlock() => Node.SetActive(false);

    private static string LevelText(int level) => level == -1 ? "" : level.ToString(CultureInfo.InvariantCulture);

    private static int PlayerLevel() => UserManager.HasInstance ? UserManager.Instance.GetPocket()?.level ?? 0 : 0;
}
