/*
 * Checks how requests leave the client and how their replies come back, at two levels.
 * ServerManagerTests builds its own ServerManager over a scripted transport; completions are
 * posted to a queue and nothing is delivered until RunFrames drains it, so each test sends, runs
 * frames and then looks at what arrived. ReplyPathTests goes through ServerManager.Instance inside
 * a ClientHarness and checks which handlers a scripted reply reaches, in what order, and which
 * popup is left showing.
 */
using Brindlecrest.Client.Core;
using Brindlecrest.Engine.Platform;
using Brindlecrest.Engine.Platform.Http;

namespace Brindlecrest.Client.Tests.Net;

public class ServerManagerTests
{
    private const string Url = "http://127.0.0.1:5999/api";

    /// <summary>
    /// Stands in for the main thread: FrameDispatch posts through Enqueue, and a posted action runs
    /// only when RunFrames takes it out.
    /// </summary>
    private readonly Queue<Action> _mainThread = new();
    private long _frame;
    private readonly ScriptedHttpTransport _transport;
    private readonly TimeManager _clock = new();
    private readonly ServerManager _server;

    /// <summary>
    /// The frame number is passed as a lambda, so the dispatch reads the current _frame each time
    /// and not the value at construction.
    /// </summary>
    public ServerManagerTests()
    {
        _transport = new ScriptedHttpTransport(new FrameDispatch(_mainThread.Enqueue, () => _frame));
        _server = new ServerManager { ServerUrl = Url, Transport = _transport, Clock = _clock };
    }

    /// <summary>
    /// Plays n frames. The count is read before the inner loop, so an action queued by a running
    /// action waits for the next frame; looping until the queue is empty would run it in the same
    /// frame and hide ordering mistakes.
    /// </summary>
    private void RunFrames(int n = 3)
    {
        for (var i = 0; i < n; i++)
        {
            _frame++;
            var count = _mainThread.Count;
            for (var k = 0; k < count; k++)
                _mainThread.Dequeue()();
        }
    }

    [Fact]
    public void Reply_arrives_trimmed_in_a_later_frame_not_during_the_call()
    {
        _transport.Reply("get_game_tips", " \r\n {\"Result\":\"OK\"}\n\t ");
        var replies = new List<string>();
        _server.SendRequest("get_game_tips", null, replies.Add);
        // Has to be checked before RunFrames: it proves that the callback did not run inside
        // SendRequest.
        Assert.Empty(replies);
        RunFrames();
        Assert.Equal(["{\"Result\":\"OK\"}"], replies);
    }

    [Fact]
    public void Request_carries_the_action_parameters_in_order_game_time_last_and_a_ten_second_timeout()
    {
        _clock.Init(new DateTime(2026, 1, 1));
        // 7.4 seconds of play are reported as whole seconds and the fraction is kept: the first
        // request takes "7", the second, sent at once, has "0", and 0.4 stays on the clock for a
        // later request.
        _clock.Tick(7.4f);
        _server.SendRequest("get_auction", new OrderedDictionary<string, string> { ["user_id"] = "1", ["token"] = "t", ["auction_id"] = "9" }, null);
        _server.SendRequest("get_auction", null, null);

        var first = _transport.Requests[0];
        Assert.Equal(Url, first.BaseUrl);
        Assert.Equal(["action", "user_id", "token", "auction_id", "game_time"], first.Query.Select(p => p.Key));
        Assert.Equal("7", first["game_time"]);
        Assert.Equal(TimeSpan.FromSeconds(10), first.Timeout);
        Assert.Equal("0", _transport.Requests[1]["game_time"]);
        Assert.Equal(0.4f, _clock.gameTimeInSec, 3);
    }

    [Theory]
    [InlineData("", Url)]
    [InlineData("   ", Url)]
    [InlineData("http://127.0.0.1:5998/push", "http://127.0.0.1:5998/push")]
    public void Custom_url_replaces_the_server_url_unless_blank(string custom, string expected)
    {
        _server.SendRequest("register_user", null, null, custom);
        Assert.Equal(expected, _transport.Requests.Single().BaseUrl);
    }

    /// <summary>
    /// A 502 still has a body, so its text is handed on as it came; a timeout has none, so its
    /// callback stays silent. The single entry in the list proves both.
    /// </summary>
    [Fact]
    public void Error_page_body_still_reaches_the_callback_and_no_answer_does_not()
    {
        _transport.Reply("guest", new ScriptedReply("<html>502</html>", 502));
        _transport.Reply("login", ScriptedReply.Fail(HttpFailure.Timeout));
        var replies = new List<string>();
        _server.SendRequest("guest", null, replies.Add);
        _server.SendRequest("login", null, replies.Add);
        RunFrames();
        Assert.Equal(["<html>502</html>"], replies);
    }

    [Fact]
    public void Failures_in_the_callback_or_while_building_are_contained()
    {
        _transport.Reply("guest", "{}");
        // This callback throws while RunFrames is running it. If the exception got out of the
        // queued action, RunFrames would throw and the test would fail. The next request has no
        // callback at all and must pass just as quietly.
        _server.SendRequest("guest", null, _ => throw new FormatException("bad"));
        _server.SendRequest("guest", null, null);
        RunFrames();
        Assert.Equal(2, _transport.Requests.Count);
    }

    [Fact]
    public void Replies_are_handled_in_the_order_they_complete()
    {
        // Sent first but held back two frames, so sending order and completion order differ; five
        // frames are enough for both.
        _transport.Reply("get_cars", "slow", delayFrames: 2);
        _transport.Reply("get_space", "fast");
        var order = new List<string>();
        _server.SendRequest("get_cars", null, order.Add);
        _server.SendRequest("get_space", null, order.Add);
        RunFrames(5);
        Assert.Equal(["fast", "slow"], order);
    }
}

/// <summary>The one reply path: which handler a reply reaches, and what the player sees for it.</summary>
[Collection("Scene")]
public sealed class ReplyPathTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each one starts with its own harness.
    /// </summary>
    private readonly ClientHarness _client = new();

    public ReplyPathTests() => _client.Frames(2);

    public void Dispose() => _client.Dispose();

    /// <summary>
    /// A refusal goes to the refused handler when there is one, and otherwise becomes a popup in
    /// words; the part after the colon, as in "BAD_PARAMETER:age", does not change the text.
    /// CantVerify shows its popup even though a refused handler is given. A Result that is neither
    /// OK nor ERROR counts as unreadable, just like an HTML page.
    /// </summary>
    [Theory]
    [InlineData(Replies.Ok, true, "ok,answered", null)]
    [InlineData("""{"Result":"ERROR","Message":"NO_GOLD"}""", true, "refused,answered", null)]
    [InlineData("""{"Result":"ERROR","Message":"NO_GOLD"}""", false, "answered", "Not enough gold.")]
    [InlineData("""{"Result":"ERROR","Message":"BAD_PARAMETER:age"}""", false, "answered", "Something you entered was not accepted. Please check it and try again.")]
    [InlineData("""{"Result":"ERROR","Message":"TOO_LONG:note"}""", false, "answered", "Something you entered was not accepted. Please check it and try again.")]
    [InlineData(Replies.CantVerify, true, "answered", "Someone else log into your account.")]
    [InlineData("<html>502</html>", true, "unreadable,answered", null)]
    [InlineData("""{"Result":"MAYBE"}""", true, "unreadable,answered", null)]
    public void Each_reply_reaches_one_handler_and_then_the_answered_step(string reply, bool withRefused, string calls, string? popup)
    {
        _client.Script.Reply("get_game_tips", reply);
        var seen = new List<string>();
        // Each handler adds its own name, so the joined string shows both which ones ran and that
        // the answered step came last.
        ServerManager.Instance.Send(ActionTable.GetGameTips, [], _ => seen.Add("ok"),
            withRefused ? _ => seen.Add("refused") : null, () => seen.Add("unreadable"), onAnswered: () => seen.Add("answered"));
        _client.Seconds(0.7f);

        Assert.Equal(calls, string.Join(",", seen));
        Assert.Equal(popup, _client.ShownPopup);
    }

    [Fact]
    public void A_failing_handler_still_lets_the_answered_step_run()
    {
        _client.Script.Reply("get_game_tips", Replies.Ok);
        var answered = false;
        // The ok handler throws, yet onAnswered must follow; otherwise whatever a caller restores
        // there would stay undone.
        ServerManager.Instance.Send(ActionTable.GetGameTips, [], _ => throw new InvalidOperationException("handler fault"),
            onAnswered: () => answered = true);
        _client.Seconds(0.2f);
        Assert.True(answered);
    }
}
