using System.Globalization;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Economy;

/// <summary>The level badge with the experience bar of the top bar.</summary>
public class LevelPanelItem : Component
{
    /// <summary>The nodes the layout built for the panel.</summary>
    internal TopBarScreenLayout.LevelView view = null!;

    public void Set(Pocket pocket)
    {
        view.LevelText.Value = pocket.level.ToString(CultureInfo.InvariantCulture);
        view.ExpText.Value = string.Create(CultureInfo.InvariantCulture, $"XP: {pocket.experience} / {pocket.next_level_exp}");
        view.Slider.Value = Progress(pocket);
    }

    /// <summary>How far the player is into the current level, 0 to 1.</summary>
    public static float Progress(Pocket pocket)
    {
        var value = (float)(pocket.experience - pocket.level_exp) / (pocket.next_level_exp - pocket.level_exp);
        // A level table with no width (next equals this level's start) gives 0/0: show an empty bar.
        return float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
