/*
 * Measures what one engine tick costs on a synthetic scene, without the game or its server.
 * BuildScene fills the UI and world roots and returns the nodes that may be animated; StartTweens
 * spreads endless tweens over them. Run then warms up, times each Frame call and prints times,
 * CPU, allocation and garbage collections against the 60 fps budget. The scene has to exist before
 * the tweens start, and both come before the warm-up so that every timed frame carries the full
 * load.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Brindlecrest.Engine;

namespace Brindlecrest.Bench;

/// <summary>
/// Frame cost of the engine without a window: one headless tick (input, updates, routines, tweens, layout and the
/// draw list into a recording renderer) over a scene of 2,000 nodes with 200 running tweens.
/// </summary>
internal static class FrameBench
{
    /// <summary>
    /// The target for BuildScene, which fills the UI up to about 300 short of it and uses map
    /// cities for the rest.
    /// </summary>
    private const int NodeCount = 2000;
    private const int TweenCount = 200;
    /// <summary>
    /// Two simulated seconds, enough for each kind of tween to complete at least one pass.
    /// </summary>
    private const int WarmupFrames = 120;
    private const int MeasuredFrames = 600;
    private const double BudgetMs = 1000.0 / 60.0;

    public static void Run()
    {
        // Counts commands the way a backend consumes them, without keeping a copy of each.
        var renderer = new RecordingRenderer { CountOnly = true };
        var loop = new GameLoop(renderer, width: 1920, height: 1080);
        var nodes = BuildScene(loop);
        StartTweens(nodes);

        for (var i = 0; i < WarmupFrames; i++)
            Frame(loop, i);

        var times = new double[MeasuredFrames];
        var process = Process.GetCurrentProcess();
        var cpuStart = process.TotalProcessorTime;
        var bytesStart = GC.GetAllocatedBytesForCurrentThread();
        // Counted for the whole process, and collections of older generations are included, since
        // they collect generation 0 as well.
        var gcStart = GC.CollectionCount(0);
        var clock = new Stopwatch();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            clock.Restart();
            Frame(loop, WarmupFrames + i);
            times[i] = clock.Elapsed.TotalMilliseconds;
        }
        process.Refresh();
        var cpuMs = (process.TotalProcessorTime - cpuStart).TotalMilliseconds / MeasuredFrames;
        // Per thread, unlike the CPU time above, so allocations on other threads do not show here.
        var kbPerFrame = (GC.GetAllocatedBytesForCurrentThread() - bytesStart) / 1024.0 / MeasuredFrames;
        var collections = GC.CollectionCount(0) - gcStart;

        Array.Sort(times);
        var mean = times.Average();
        var p50 = times[MeasuredFrames / 2];
        // Index 593 of 600 sorted times, which leaves six slower frames above it.
        var p99 = times[(int)(MeasuredFrames * 0.99) - 1];
        // CountNodes includes the node it starts from, so the two roots are taken off again.
        var count = CountNodes(loop.Scene.UiRoot) + CountNodes(loop.Scene.WorldRoot) - 2;
        string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
        Console.WriteLine($"Headless frame: {count} nodes, {loop.Tweens.Count} running tweens, {renderer.CommandCount} draw commands per frame");
        Console.WriteLine($"{MeasuredFrames} frames after {WarmupFrames} warm-up frames");
        Console.WriteLine($"  mean {F(mean)} ms   p50 {F(p50)} ms   p99 {F(p99)} ms   max {F(times[^1])} ms   process CPU {F(cpuMs)} ms/frame");
        Console.WriteLine($"  allocated {F(kbPerFrame)} KB/frame, {collections} gen-0 collections");
        Console.WriteLine($"  budget {F(BudgetMs)} ms (60 fps): mean uses {F(mean / BudgetMs * 100)} %, p99 uses {F(p99 / BudgetMs * 100)} %");
    }

    // Pointer moves every frame so hover routing runs as it would under a real mouse.
    private static void Frame(GameLoop loop, int i)
    {
        // The 720 frames of a run never reach the wrap: the last one puts the pointer at (919,
        // 819), inside the 1920x1080 view.
        loop.Input.PointerMove(new Vector2(200 + i % 1500, 100 + i % 800));
        loop.Tick(1 / 60f);
    }

    private static int CountNodes(Node n) => 1 + n.Children.Sum(CountNodes);

    /// <summary>Screens of panels with lists of rows (picture, two labels, a button) plus map pictures in the world.</summary>
    private static List<Node> BuildScene(GameLoop loop)
    {
        // Holds only buttons, icons and cities. Each of them has an Image, which the fade in
        // StartTweens relies on.
        var all = new List<Node>();
        var ui = loop.Scene.UiRoot;
        var made = 0;
        var screen = 0;
        // A full screen adds 3 + 40 × 5 = 203 nodes. Eight of them make 1624, and the ninth stops
        // after 15 rows at 1702.
        while (made < NodeCount - 300)
        {
            var panel = new Node("Screen" + screen++, ui);
            // The counter has already moved on here, so Screen0 is placed with 1 and lands at x =
            // 0, the next at 200, the third at -200, and then the pattern repeats.
            panel.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(900, 700), new Vector2(screen % 3 * 200 - 200, 0));
            panel.AddComponent<Image>().Color = new Color(0.9f, 0.9f, 0.95f);
            var view = new Node("ScrollView", panel);
            view.Rect.Stretch(20, 20, 20, 80);
            view.AddComponent<Image>().Color = Color.White;
            var scroll = view.AddComponent<ScrollView>();
            var content = new Node("Content", view);
            // Both anchors lie on the top edge and the pivot is there too, so the content takes
            // the view's width and its height is left to the fitter below.
            content.Rect.AnchorMin = new Vector2(0, 1);
            content.Rect.AnchorMax = new Vector2(1, 1);
            content.Rect.Pivot = new Vector2(0.5f, 1);
            content.Rect.SizeDelta = Vector2.Zero;
            var group = content.AddComponent<VerticalLayoutGroup>();
            group.Spacing = 6;
            group.ChildControlWidth = true;
            group.ChildForceExpandWidth = true;
            content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            scroll.Content = content;
            // Panel, view and content. This count must follow the nodes created above or the scene
            // misses its target size.
            made += 3;
            for (var r = 0; r < 40 && made < NodeCount - 300; r++)
            {
                var row = new Node("Row" + r, content);
                // The width can stay 0 because the layout group controls it; only the height of 90
                // counts.
                row.Rect.SizeDelta = new Vector2(0, 90);
                row.AddComponent<Image>().Color = new Color(1, 0.97f, 0.9f);
                var icon = new Node("Icon", row);
                icon.Rect.Place(new Vector2(0, 0.5f), new Vector2(80, 80), new Vector2(10, 0));
                icon.AddComponent<Image>().Picture = new Picture("Items/guitar", 128, 128);
                var name = new Node("Name", row);
                name.Rect.Stretch(100, 45, 200, 5);
                name.AddComponent<Text>().Value = $"<b>Item {r}</b> from garage {screen}";
                var price = new Node("Price", row);
                price.Rect.Stretch(100, 5, 200, 45);
                price.AddComponent<Text>().Value = "$" + (r * 37 % 1000);
                var btn = new Node("BuyBtn", row);
                btn.Rect.Place(new Vector2(1, 0.5f), new Vector2(160, 70), new Vector2(-10, 0));
                btn.AddComponent<Image>().Color = new Color(0.3f, 0.7f, 0.4f);
                btn.AddComponent<Button>();
                all.Add(btn);
                all.Add(icon);
                // The row with its icon, name, price and button.
                made += 5;
            }
        }
        // This parent is not added to made, so the scene ends up one node above the target.
        var map = new Node("Map", loop.Scene.WorldRoot);
        while (made < NodeCount)
        {
            // A grid of 20 by 10: city 1702 sits at x = 2 - 10 = -8 and y = 85 % 10 - 5 = 0. After
            // 200 cities the positions repeat.
            var city = new Node("City" + made, map) { LocalPosition = new Vector3(made % 20 - 10, made / 20 % 10 - 5, 0) };
            city.Rect.SizeDelta = new Vector2(0.8f, 0.8f);
            city.AddComponent<Image>().Picture = new Picture("CityIcons/city", 64, 64);
            all.Add(city);
            made++;
        }
        return all;
    }

    /// <summary>Endless pulses, jumps and fades, the kinds the screens run.</summary>
    private static void StartTweens(List<Node> nodes)
    {
        for (var i = 0; i < TweenCount; i++)
        {
            // Spreads the tweens evenly over the list: with 968 nodes the picks are 0, 4, 9, 14
            // and so on up to 963. No node is picked twice while the list is at least as long as
            // TweenCount.
            var node = nodes[i * nodes.Count / TweenCount];
            switch (i % 4)
            {
                case 0:
                    // Growing and shrinking back take 1.5 s together and end at scale 1, so only
                    // the first loop could start from a different size.
                    var pulse = Tweens.Sequence();
                    pulse.Append(node.TweenScale(1.05f, 0.75f));
                    pulse.Append(node.TweenScale(1f, 0.75f));
                    pulse.SetLoops(-1);
                    break;
                case 1:
                    // Yoyo plays the jump backwards on every second loop, which brings the node
                    // home instead of letting it snap back.
                    node.TweenLocalJump(node.LocalPosition + new Vector3(0, 20, 0), 26f, 1, 0.35f).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 2:
                    // A full turn ends at the angle it began with, and linear easing keeps the
                    // speed even across the restart.
                    node.TweenRotate(360, 2f).SetEase(Ease.Linear).SetLoops(-1);
                    break;
                default:
                    node.GetComponent<Image>()!.TweenFade(0.3f, 1f).SetLoops(-1, LoopType.Yoyo);
                    break;
            }
        }
    }
}
