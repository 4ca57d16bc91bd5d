using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Map;

/// <summary>A countdown to a time on the server's clock, hidden once it has passed; may call an action then.</summary>
public class TimerItem : Component
{
    /// <summary>The child that shows the time left.</summary>
    public const string TextName = "Text";

    public bool counting;
    private Action? _action;
    private Text _text = null!;
    private DateTime _endTime;
    private bool _bound;

    protected override void OnCreate() => Bind();

    public void Set(DateTime time, Action? action)
    {
        Bind();
        _endTime = time;
        _action = action;
        counting = time > ServerTime();
        Node.SetActive(counting);
    }

    protected override void Update(float dt)
    {
        if (!counting)
        {
            Node.SetActive(false);
            return;
        }
        var now = ServerTime();
        _text.Value = Format(_endTime - now);
        if (_endTime < now)
        {
            Node.SetActive(false);
            counting = false;
            _action?.Invoke();
        }
    }

    /// <summary>Hours (whole days left out), minutes and seconds: 01h:05m:09s.</summary>
    public static string Format(TimeSpan remaining) =>
        Pad(remaining.Hours) + "h:" + Pad(remaining.Minutes) + "m:" + Pad(remaining.Seconds) + "s";

    private static string Pad(int value) => (value <= 9 ? "0" : "") + value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static DateTime ServerTime() => TimeManager.HasInstance ? TimeManager.Instance.serverTime : default;

    // Timers also sit in list rows cloned at run time, and may be set before they were ever switched on:
    // the text is looked up on first use.
    private void Bind()
    {
        if (_bound)
            return;
        _text = Node.Require<Text>(TextName);
        _bound = true;
    }
}
