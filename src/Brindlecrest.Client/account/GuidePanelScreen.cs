using System.Collections;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Account;

/// <summary>The illustrated guide to the game; it opens at its top every time.</summary>
public class GuidePanelScreen : Singleton<GuidePanelScreen>
{
    /// <summary>The nodes the layout built for this panel.</summary>
    internal GuidePanelScreenLayout.View view = null!;

    public override void Show(bool state, bool is_back)
    {
        base.Show(state, is_back);
        if (state)
            StartRoutine(ScrollToTop());
    }

    // The content's size is known only once the layout has run on the shown panel.
    private IEnumerator ScrollToTop()
    {
        yield return Wait.EndOfFrame;
        LayoutRebuilder.ForceUpdate();
        view.ScrollRect.VerticalNormalizedPosition = 1;
        LayoutRebuilder.ForceUpdate();
    }
}
