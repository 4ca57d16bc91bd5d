/*
 * Checks how routines advance with the game loop, when they are cancelled, and how pausing is
 * announced. The Host component's routine writes a label and the frame number after each wait, so
 * the log shows in which frame each step ran. Ticks are driven by hand, which makes the frame
 * numbers exact.
 */
using System.Collections;

namespace Brindlecrest.Engine.Tests;

public class RoutineTests
{
    private sealed class Host : Component
    {
        public readonly List<string> Log = [];
        public bool Flag;

        public IEnumerator Steps()
        {
            Log.Add("start:" + Time.FrameCount);
            yield return null;
            Log.Add("next:" + Time.FrameCount);
            yield return Wait.Seconds(0.5f);
            Log.Add("seconds:" + Time.FrameCount);
            yield return Wait.Until(() => Flag);
            Log.Add("until:" + Time.FrameCount);
            yield return Wait.EndOfFrame;
            Log.Add("end-of-frame:" + Time.FrameCount);
            yield return Inner();
            Log.Add("done:" + Time.FrameCount);
        }

        private IEnumerator Inner()
        {
            Log.Add("inner:" + Time.FrameCount);
            yield return null;
        }
    }

    [Fact]
    public void Routine_steps_through_its_waits_on_frame_time()
    {
        var loop = new GameLoop();
        var host = new Node("Host", loop.Scene.UiRoot).AddComponent<Host>();
        loop.Tick(0.1f);
        // Starting runs the routine up to its first yield at once, hence "start:1". Frame 2
        // resumes it at 0.2 s, and the 0.5 s wait ends at 0.7 s, in frame 7. The loop stops at
        // frame 9, so the flag is seen in frame 10; end of frame and the start of Inner fall in
        // that same frame.
        host.StartRoutine(host.Steps());
        for (var i = 0; i < 8; i++)
            loop.Tick(0.1f);
        host.Flag = true;
        loop.Tick(0.1f);
        loop.Tick(0.1f);

        Assert.Equal(["start:1", "next:2", "seconds:7", "until:10", "end-of-frame:10", "inner:10", "done:11"], host.Log);
    }

    [Fact]
    public void Routine_stops_when_its_node_is_deactivated_or_destroyed()
    {
        var loop = new GameLoop();
        var a = new Node("A", loop.Scene.UiRoot).AddComponent<Host>();
        var b = new Node("B", loop.Scene.UiRoot).AddComponent<Host>();
        a.StartRoutine(a.Steps());
        b.StartRoutine(b.Steps());

        a.Node.SetActive(false);
        // Switching the node on again must not revive the routine that deactivation stopped.
        a.Node.SetActive(true);
        Node.Destroy(b.Node);
        loop.Tick(0.1f);
        loop.Tick(0.1f);

        Assert.Equal(["start:0"], a.Log);
        Assert.Equal(["start:0"], b.Log);
        Assert.Equal(0, loop.Routines.Count);
    }

    [Fact]
    public void Pause_and_resume_reach_active_components_and_listeners()
    {
        var loop = new GameLoop();
        var watcher = new Node("W", loop.Scene.UiRoot).AddComponent<PauseWatcher>();
        var heard = new List<bool>();
        loop.PauseChanged += heard.Add;

        loop.SetPaused(true);
        // Repeating the current state is no change, so nobody is told twice.
        loop.SetPaused(true);
        loop.SetPaused(false);

        Assert.Equal([true, false], watcher.Seen);
        Assert.Equal([true, false], heard);
    }

    private sealed class PauseWatcher : Component
    {
        public readonly List<bool> Seen = [];

        protected internal override void OnPause(bool paused) => Seen.Add(paused);
    }
}
