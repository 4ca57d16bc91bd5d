using System.Globalization;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Progression;

/// <summary>The prize element of the daily prize screen: a tap closes the screen and asks the server for the prize.</summary>
public sealed class DailyPrizeItem : Component
{
    public const string ReceivedMessage = "daily_prize_screen_received";

    private Button _clickBtn = null!;

    protected override void OnCreate()
    {
        _clickBtn = Node.Require<Button>();
        _clickBtn.OnClick.AddListener(ReceiveDailyReward);
    }

    public void ReceiveDailyReward()
    {
        DailyPrizeScreen.Instance.Show(false, false);
        ServerManager.Instance.Send(ActionTable.GetDailyReward, [], ReceiveDailyRewardResult);
    }

    // Only an OK pays: its wallet is already in the top bar when this runs. A refusal is told in words by the reply path.
    public void ReceiveDailyRewardResult(DailyPrizeResult reply)
    {
        if (reply.Pocket == null)
            return;
        PopupScreen.Instance.Show(PopupMessage.Notice(UiKit.Label(ReceivedMessage, reply.prize.ToString(CultureInfo.InvariantCulture))));
    }
}
