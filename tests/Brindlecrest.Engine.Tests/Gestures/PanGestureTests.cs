/*
 * Checks how a press turns into either a tap or a pan, with MinimumTravel at 20 pixels. The
 * constructor subscribes to the gesture's four events and writes them to one log, so the tests
 * compare order, deltas and translations as text. Times are passed in by hand, in seconds, which
 * makes velocity repeatable. The second class lets a component poll the gesture from engine input
 * on each frame, and so covers the path through GameLoop.
 */
using System.Numerics;
using Brindlecrest.Engine.Gestures;

namespace Brindlecrest.Engine.Tests.Gestures;

public sealed class PanGestureTests
{
    private readonly PanGesture _pan = new() { MinimumTravel = 20f };
    private readonly List<string> _log = [];

    public PanGestureTests()
    {
        _pan.Began += p => _log.Add($"began {p.Delta} {p.Translation}");
        _pan.Changed += p => _log.Add($"changed {p.Delta} {p.Translation}");
        _pan.Ended += p => _log.Add($"ended {p.Delta} {p.Translation}");
        _pan.Tapped += at => _log.Add($"tap {at}");
    }

    /// <summary>
    /// Travel is the straight distance from the press point, not the length of the path. The moves
    /// here cover about 14 and then 17 pixels, over 20 together, yet the pointer is never more than
    /// about 14.4 from the start. The tap reports the release point.
    /// </summary>
    [Fact]
    public void A_press_that_never_travels_the_minimum_is_a_tap()
    {
        _pan.Press(new Vector2(100, 100), 0);
        _pan.Move(new Vector2(112, 108), 0.1);
        _pan.Move(new Vector2(95, 110), 0.2);
        _pan.Release(new Vector2(101, 100), 0.3);

        Assert.Equal(["tap <101, 100>"], _log);
        Assert.False(_pan.IsPanning);
    }

    /// <summary>
    /// The move to 110 is only 10 pixels and stays silent; at 125 the pan begins with the whole 25
    /// as its first delta. From there the deltas 25, 0 and 5 across and 0, -10 and 0 down add up to
    /// the final translation &lt;30, -10&gt;.
    /// </summary>
    [Fact]
    public void Travel_past_the_minimum_begins_a_pan_whose_deltas_add_up()
    {
        _pan.Press(new Vector2(100, 100), 0);
        _pan.Move(new Vector2(110, 100), 0.02);
        _pan.Move(new Vector2(125, 100), 0.04);
        Assert.True(_pan.IsPanning);
        _pan.Move(new Vector2(125, 90), 0.06);
        _pan.Release(new Vector2(130, 90), 0.08);

        Assert.Equal(
        [
            "began <25, 0> <25, 0>",
            "changed <0, -10> <25, -10>",
            "ended <5, 0> <30, -10>",
        ], _log);
        Assert.Equal(PanState.Possible, _pan.State);
    }

    [Fact]
    public void A_fast_flick_released_past_the_minimum_is_a_pan_not_a_tap()
    {
        _pan.Press(new Vector2(0, 0), 0);
        // No Move came before, so Release itself has to notice the 40 pixels and raise Began
        // before Ended.
        _pan.Release(new Vector2(0, 40), 0.05);

        Assert.Equal(["began <0, 40> <0, 40>", "ended <0, 0> <0, 40>"], _log);
    }

    [Fact]
    public void Velocity_follows_the_latest_movement_and_is_still_after_a_pause()
    {
        _pan.Press(new Vector2(0, 0), 0);
        for (var i = 1; i <= 10; i++)
            _pan.Move(new Vector2(i * 10, 0), i * 0.01);
        // Ten pixels every 0.01 s make 1000 pixels a second.
        Assert.Equal(1000f, _pan.Velocity.X, 1);

        Vector2? endVelocity = null;
        _pan.Ended += p => endVelocity = p.Velocity;
        // The last move was at 0.1 s, so the pointer has rested for 0.9 s and the earlier speed
        // must no longer count.
        _pan.Release(new Vector2(100, 0), 1.0);
        Assert.Equal(Vector2.Zero, endVelocity);
    }

    [Fact]
    public void Cancel_ends_a_pan_and_drops_a_pending_tap()
    {
        _pan.Press(new Vector2(0, 0), 0);
        _pan.Move(new Vector2(30, 0), 0.1);
        // Cancel ends the running pan with a zero delta and the translation reached so far; the
        // later release then finds nothing to end.
        _pan.Cancel();
        _pan.Release(new Vector2(60, 0), 0.2);

        _pan.Press(new Vector2(0, 0), 1);
        _pan.Cancel();
        _pan.Release(new Vector2(0, 0), 1.1);

        Assert.Equal(["began <30, 0> <30, 0>", "ended <0, 0> <30, 0>"], _log);
    }

    [Fact]
    public void Moves_without_a_press_do_nothing()
    {
        _pan.Move(new Vector2(500, 500), 0);
        _pan.Release(new Vector2(0, 0), 0.1);
        Assert.Empty(_log);
    }

    /// <summary>
    /// Pixels are cm * dpi / 2.54: 0.5 * 160 / 2.54 is about 31.5, and 1 * 254 / 2.54 is 100.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 160f, 31.5f)]
    [InlineData(1f, 254f, 100f)]
    public void Minimum_travel_in_centimetres_converts_by_display_density(float cm, float dpi, float pixels)
    {
        Assert.Equal(pixels, PanGesture.CentimetresToPixels(cm, dpi), 1);
    }
}

public sealed class PanGesturePollTests
{
    private sealed class Panner : Component
    {
        public readonly PanGesture Pan = new() { MinimumTravel = 20f };

        protected internal override void Update(float dt) => Pan.Poll(GameLoop.Require().Input, Time.Elapsed);
    }

    [Fact]
    public void Frames_of_engine_input_drive_the_gesture()
    {
        var loop = new GameLoop();
        var pan = new Node("Turntable", loop.Scene.WorldRoot).AddComponent<Panner>().Pan;
        var log = new List<string>();
        pan.Began += p => log.Add("began");
        pan.Changed += p => log.Add($"changed {p.Delta}");
        pan.Ended += p => log.Add($"ended {p.Translation}");
        pan.Tapped += at => log.Add($"tap {at}");

        loop.Input.Click(new Vector2(50, 50));
        loop.Tick(0.016f);
        loop.Input.PointerMove(new Vector2(100, 100));
        loop.Input.PointerDown();
        loop.Tick(0.016f);
        // From the press at 100, the frame at 110 is still under the minimum, 130 begins the pan
        // and 150 gives the one change of 20. The release adds no movement, so the pan ends at 50.
        foreach (var x in new[] { 110, 130, 150 })
        {
            loop.Input.PointerMove(new Vector2(x, 100));
            loop.Tick(0.016f);
        }
        loop.Input.PointerUp();
        loop.Tick(0.016f);

        Assert.Equal(["tap <50, 50>", "began", "changed <20, 0>", "ended <50, 0>"], log);
    }
}
