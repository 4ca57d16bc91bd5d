/*
 * Shows in which frame an HTTP reply reaches a component. A scripted transport answers through the
 * loop's dispatcher, and a component sends one request from its update and notes the frame numbers
 * of sending and reply. The loop is ticked by hand, so the frames can be compared exactly.
 */
using Brindlecrest.Engine.Platform;
using Brindlecrest.Engine.Platform.Http;

namespace Brindlecrest.Engine.Tests.Platform;

/// <summary>Replies meet the real game loop, which runs posted work within the frame.</summary>
public sealed class FrameDispatchTests
{
    private sealed class Requester : Component
    {
        public IHttpTransport? Transport;
        public string Url = "";
        /// <summary>
        /// −1 means not yet; for the sending frame it also serves as the guard that limits the
        /// component to one request.
        /// </summary>
        public long SentInFrame = -1;
        public long RepliedInFrame = -1;

        protected internal override void Update(float dt)
        {
            if (SentInFrame >= 0)
                return;
            SentInFrame = GameLoop.Current!.FrameCount;
            Transport!.Get(Url, TimeSpan.FromSeconds(10), _ => RepliedInFrame = GameLoop.Current!.FrameCount);
        }
    }

    /// <summary>
    /// Even with no delay the reply waits for the next frame, so it never arrives inside the update
    /// that sent it. A delay of 2 adds to that one frame and gives 3.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    public void A_reply_sent_from_update_lands_in_a_later_frame(int delayFrames, int framesLater)
    {
        var loop = new GameLoop();
        var transport = new ScriptedHttpTransport(FrameDispatch.For(loop));
        transport.Reply("get_auction", "{}", delayFrames);
        var requester = new Node("Requester", loop.Scene.UiRoot).AddComponent<Requester>();
        requester.Transport = transport;
        requester.Url = "http://server/api?action=get_auction";

        // Six ticks are enough: the request goes out in frame 1 and the latest reply is due in
        // frame 4.
        for (int i = 0; i < 6; i++)
            loop.Tick(1 / 60f);

        Assert.Equal(1, requester.SentInFrame);
        Assert.Equal(requester.SentInFrame + framesLater, requester.RepliedInFrame);
    }
}
