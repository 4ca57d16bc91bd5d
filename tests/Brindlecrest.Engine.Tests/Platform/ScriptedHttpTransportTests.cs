/*
 * Pins down how ScriptedHttpTransport plays a server: it picks an answer by the action in the
 * query, delivers it through TestMainThread's frames and records the request. Send stores each
 * reply with the frame it arrived in, so the tests can check delay and order as well as content.
 * No reply arrives until a test runs a frame.
 */
using Brindlecrest.Engine.Platform.Http;

namespace Brindlecrest.Engine.Tests.Platform;

public sealed class ScriptedHttpTransportTests
{
    private readonly TestMainThread _main = new();
    private readonly ScriptedHttpTransport _transport;
    private readonly List<(int Frame, HttpReply Reply)> _replies = [];

    public ScriptedHttpTransportTests()
    {
        _transport = new ScriptedHttpTransport(_main.Dispatch);
    }

    private void Send(string url) =>
        _transport.Get(url, TimeSpan.FromSeconds(10), r => _replies.Add((_main.Frame, r)));

    [Fact]
    public void Replies_by_action_after_the_scripted_number_of_frames()
    {
        _transport.Reply("get_auction", "{\"Result\":\"OK\"}", delayFrames: 2);
        _transport.Reply("login", "{\"Result\":\"ERROR\"}");

        Send("http://server/api?action=get_auction&auction_id=7&game_time=0");
        Send("http://server/api?action=login&email=a%40b.pl&game_time=0");
        Assert.Empty(_replies);

        _main.RunFrames(3);

        // Without a delay, login arrives in frame 1. The two extra frames put get_auction in frame
        // 3, behind a request that was sent after it.
        Assert.Equal([(1, "{\"Result\":\"ERROR\"}"), (3, "{\"Result\":\"OK\"}")],
            _replies.Select(r => (r.Frame, r.Reply.Text)));
    }

    [Fact]
    public void Scripted_answers_are_used_in_order_and_the_last_one_repeats()
    {
        _transport.Reply("check_winner", "first");
        _transport.Reply("check_winner", "second");

        for (int i = 0; i < 3; i++)
            Send("http://server/api?action=check_winner");
        _main.RunFrame();

        // Three requests meet two scripted answers, so the third gets "second" again.
        Assert.Equal(["first", "second", "second"], _replies.Select(r => r.Reply.Text));
    }

    [Fact]
    public void Unscripted_actions_and_scripted_failures_arrive_as_failed_replies()
    {
        _transport.Reply("get_cars", ScriptedReply.Fail(HttpFailure.Timeout));
        _transport.Reply("get_shop", new ScriptedReply("<html/>", StatusCode: 502));

        Send("http://server/api?action=get_cars");
        Send("http://server/api?action=get_shop");
        Send("http://server/api?action=nobody_scripted_this");
        _main.RunFrame();

        // The 502 becomes a Status failure that keeps its body, and an action without a script
        // becomes a Network failure, not an exception.
        Assert.Equal([HttpFailure.Timeout, HttpFailure.Status, HttpFailure.Network], _replies.Select(r => r.Reply.Failure));
        Assert.Equal("<html/>", _replies[1].Reply.Text);
    }

    [Fact]
    public void Requests_are_recorded_with_their_query_decoded_in_order()
    {
        Send("http://server/api?action=send_message&user_id=5&token=t&text=a%20%26%20b%3D%C4%85&game_time=3");

        // No frame has run yet: a request is recorded when it is sent, not when it is answered.
        var request = Assert.Single(_transport.RequestsFor("send_message"));
        Assert.Equal("http://server/api", request.BaseUrl);
        Assert.Equal(["action", "user_id", "token", "text", "game_time"], request.Query.Select(p => p.Key));
        // The query must be split before it is decoded, or the %26 inside the text would cut it in
        // two. %C4%85 is the two UTF-8 bytes of one letter.
        Assert.Equal("a & b=ą", request["text"]);
        Assert.Equal(TimeSpan.FromSeconds(10), request.Timeout);
        Assert.Null(request["missing"]);
    }
}
