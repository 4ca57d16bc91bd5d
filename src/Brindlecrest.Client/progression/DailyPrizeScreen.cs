using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Progression;

/// <summary>The daily prize, offered at login when it is due; its prize element takes it.</summary>
public sealed class DailyPrizeScreen : Singleton<DailyPrizeScreen>
{
    internal DailyPrizeScreenLayout.View view = null!;

    protected override void OnCreate()
    {
        base.OnCreate();
        view.BackBtn.OnClick.AddListener(Back);
    }

    public override Button EscapeButton => view.BackBtn;

    public override Button EnterButton => view.PrizeBtn;
}
