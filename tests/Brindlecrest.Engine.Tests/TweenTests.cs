/*
 * Checks the tween engine by stepping a GameLoop in fixed frames of 1/60 s and reading the
 * animated values between frames. Tweens started on nodes, or through the static Tweens class,
 * belong to the most recently created loop, so each test makes its loop first. Covered are timing
 * and order in sequences, loops, delay and easing, rotation direction, and how tweens end when
 * they are killed or their node is destroyed.
 */
using System.Numerics;

namespace Brindlecrest.Engine.Tests;

public class TweenTests
{
    /// <summary>
    /// Ticks whole frames until the given time is covered. The small margin absorbs rounding in the
    /// summed float, which could otherwise add a frame: 0.3 s is meant to be 18 ticks.
    /// </summary>
    private static void Run(GameLoop loop, float seconds, float dt = 1 / 60f)
    {
        for (var t = 0f; t < seconds - 1e-5f; t += dt)
            loop.Tick(dt);
    }

    [Fact]
    public void Jump_arc_rises_on_the_way_and_lands_exactly_on_target()
    {
        var loop = new GameLoop();
        var node = new Node("Panel", loop.Scene.WorldRoot) { LocalPosition = new Vector3(0, 0, 0) };
        var maxY = float.MinValue;
        var done = 0;
        node.TweenJump(new Vector3(4, -2, 0), 2.6f, 1, 0.35f).OnComplete(() => done++);

        // The jump takes 0.35 s, or 21 frames; the remaining nine show that it stays on the target
        // and completes once.
        for (var i = 0; i < 30; i++)
        {
            loop.Tick(1 / 60f);
            maxY = MathF.Max(maxY, node.Position.Y);
        }

        Assert.Equal(new Vector3(4, -2, 0), node.Position);
        Assert.True(maxY > 1f, $"peak {maxY}");
        Assert.Equal(1, done);
    }

    [Fact]
    public void Sequence_runs_appended_tweens_in_order_and_joined_ones_together()
    {
        var loop = new GameLoop();
        var a = new Node("A", loop.Scene.WorldRoot);
        var order = new List<string>();
        var seq = Tweens.Sequence();
        seq.Append(a.TweenLocalMove(new Vector3(1, 0, 0), 0.5f).OnComplete(() => order.Add("move")));
        seq.Join(a.TweenScale(2f, 0.25f).OnComplete(() => order.Add("scale")));
        seq.AppendCallback(() => order.Add("callback"));
        seq.Append(a.TweenRotate(90, 0.5f).OnComplete(() => order.Add("rotate")));
        seq.OnComplete(() => order.Add("sequence"));

        Run(loop, 0.3f);
        // At 0.3 s the joined 0.25 s scale is finished, while the 0.5 s move it runs beside is
        // not. The rotation was appended after them and has not begun.
        Assert.Equal(["scale"], order);
        Assert.Equal(0f, a.LocalRotation);

        Run(loop, 1f);
        Assert.Equal(["scale", "move", "callback", "rotate", "sequence"], order);
        Assert.Equal(new Vector3(1, 0, 0), a.LocalPosition);
        Assert.Equal(90f, a.LocalRotation);
    }

    [Fact]
    public void Restart_loops_replay_from_the_captured_start()
    {
        var loop = new GameLoop();
        var node = new Node("Btn", loop.Scene.UiRoot);
        var seq = Tweens.Sequence();
        seq.Append(node.TweenScale(1.05f, 0.75f).SetEase(Ease.Linear));
        seq.Append(node.TweenScale(1f, 0.75f).SetEase(Ease.Linear));
        seq.SetLoops(-1, LoopType.Restart);
        var samples = new List<float>();
        // Six seconds make 360 frames, or four cycles of 90. Sample 44 of a cycle is its peak,
        // sample 29 is 30/45 of the way up, and sample 0 is one frame into the rise.
        for (var i = 0; i < 60 * 6; i++)
        {
            loop.Tick(1 / 60f);
            samples.Add(node.LocalScale.X);
        }

        // Frame i ends at (i + 1) / 60 s; each 1.5 s cycle peaks at 0.75 s and is back at 1 when it restarts.
        for (var cycle = 0; cycle < 4; cycle++)
        {
            Assert.Equal(1.05f, samples[cycle * 90 + 44], 3);
            Assert.Equal(1f + 0.05f * 30 / 45, samples[cycle * 90 + 29], 3);
            Assert.Equal(1f + 0.05f / 45, samples[cycle * 90], 3);
        }
        Assert.All(samples, s => Assert.InRange(s, 1f - 1e-4f, 1.05f + 1e-4f));
        Assert.True(seq.IsPlaying);
    }

    [Fact]
    public void Finite_loops_run_their_count_then_complete_once()
    {
        var loop = new GameLoop();
        var values = new List<float>();
        var completed = 0;
        // Three legs of 0.5 s run up, down and up again, so the value ends at 1 after 90 frames.
        // The remaining 30 frames would reveal a second completion.
        Tweens.Float(0, 1, 0.5f, values.Add).SetEase(Ease.Linear).SetLoops(3, LoopType.Yoyo).OnComplete(() => completed++);

        for (var i = 0; i < 120; i++)
            loop.Tick(1 / 60f);

        Assert.Equal(1, completed);
        Assert.Equal(1f, values[^1]);
        // This window covers the middle leg, where the value has to come back down to 0.
        Assert.Equal(0f, values.Skip(30).Take(31).Min(), 2);
        Assert.Equal(0, loop.Tweens.Count);
    }

    [Fact]
    public void Kill_on_a_target_leaves_the_value_where_it_stands()
    {
        var loop = new GameLoop();
        var node = new Node("Btn", loop.Scene.UiRoot);
        var seq = Tweens.Sequence();
        seq.Append(node.TweenScale(1.05f, 0.75f));
        seq.Append(node.TweenScale(1f, 0.75f));
        seq.SetLoops(-1);
        var completed = false;
        seq.OnComplete(() => completed = true);

        Run(loop, 0.3f);
        var mid = node.LocalScale.X;
        // The node has two tweens, but they belong to one sequence, and that is what gets counted.
        Assert.Equal(1, Tweens.Kill(node));
        Run(loop, 1f);

        Assert.InRange(mid, 1.001f, 1.049f);
        Assert.Equal(mid, node.LocalScale.X);
        Assert.False(completed);
        Assert.Equal(0, loop.Tweens.Count);
    }

    [Fact]
    public void Kill_on_a_node_stops_the_colour_tweens_of_its_graphics()
    {
        var loop = new GameLoop();
        var image = new Node("Pic", loop.Scene.UiRoot).AddComponent<Image>();
        image.TweenFade(0f, 1f);
        Run(loop, 0.5f);
        var alpha = image.Color.A;

        // The fade was started on the Image, not on the node, so Kill has to reach the node's
        // components too.
        Tweens.Kill(image.Node);
        Run(loop, 1f);

        Assert.Equal(alpha, image.Color.A);
    }

    [Fact]
    public void Delay_and_easing_shape_the_progress()
    {
        var loop = new GameLoop();
        var values = new List<float>();
        Tweens.Float(0, 10, 1f, values.Add).SetDelay(0.5f);
        Run(loop, 0.45f);
        Assert.DoesNotContain(values, v => v > 0);

        // Together with the first 0.45 s this reaches 1 s: half a second of delay and half of the
        // tween.
        Run(loop, 0.55f);
        // Ease-out quad: halfway in time is three quarters of the way.
        Assert.Equal(7.5f, values[^1], 1);
        Run(loop, 0.6f);
        Assert.Equal(10f, values[^1]);
    }

    /// <summary>
    /// The short way takes the difference modulo 360: from 200 to -200 is -400, which leaves a turn
    /// of -40. From -170 to 170 it is 340, which becomes -20.
    /// </summary>
    [Theory]
    [InlineData(200f, -200f, false, 400f)]
    [InlineData(200f, -200f, true, 40f)]
    [InlineData(-170f, 170f, true, 20f)]
    [InlineData(10f, 350f, true, 20f)]
    public void Rotation_goes_the_whole_way_or_the_short_way(float from, float to, bool shortest, float sweep)
    {
        var loop = new GameLoop();
        var node = new Node("Piece", loop.Scene.UiRoot) { LocalRotation = from };
        var angles = new List<float> { from };
        node.TweenRotate(to, 1f, shortest);
        for (var i = 0; i < 70; i++)
        {
            loop.Tick(1 / 60f);
            angles.Add(node.LocalRotation);
        }

        Assert.Equal(to, angles[^1], 3);
        // The angles on the way, before the end frame settles on the exact target value.
        var path = angles.Take(59).ToList();
        // The path holds the start and 58 frames. Ease-out has then covered 1 - (2/60)² = 0.9989
        // of the way, so a sweep of 400 measures about 399.6 and matches when rounded to whole
        // degrees.
        Assert.Equal(sweep, path.Max() - path.Min(), 0);
    }

    [Fact]
    public void Tweens_of_destroyed_nodes_stop()
    {
        var loop = new GameLoop();
        var node = new Node("Cloud", loop.Scene.WorldRoot);
        var done = false;
        node.TweenMove(new Vector3(5, 0, 0), 1f).OnComplete(() => done = true);
        Run(loop, 0.2f);

        Node.Destroy(node);
        Run(loop, 1f);

        // Destruction drops the tween without completing it, so the callback must stay silent.
        Assert.False(done);
        Assert.Equal(0, loop.Tweens.Count);
    }
}
