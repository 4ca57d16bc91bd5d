/*
 * Tests how UIManager and the Singleton screens register, show, hide and animate, using the stub
 * screens of ScreenScene. Building a ScreenScene creates the screens, the first frame shows the
 * start screens, and later frames advance the flights by a fixed 1/60 s. Most tests therefore run
 * one frame before acting, then step time by hand and check state between steps. ShowJournal is
 * shared and is emptied by each new ScreenScene.
 */
using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Platform;

namespace Brindlecrest.Client.Tests.Core;

public sealed class ScreenFrameworkTests
{
    /// <summary>
    /// Reads each screen's own switch in child order, which is the order the screens were added.
    /// </summary>
    private static string[] ActiveScreens(ScreenScene scene) =>
        scene.Manager.Node.Children.Where(c => c.ActiveSelf).Select(c => c.Name).ToArray();

    [Fact]
    public void Creation_registers_every_screen_then_the_first_frame_shows_the_start_screens_in_order()
    {
        // Starts at 30 so that the 60 below proves that creation sets the rate.
        var scene = new ScreenScene(targetFrameRate: 30);

        // Screens are added switched off, yet their components must be created before any of them
        // is shown.
        Assert.All(scene.Manager.Node.Children, c => Assert.True(c.Components.Single().IsCreated));
        Assert.Equal(60, scene.Loop.TargetFrameRate);
        Assert.Same(scene.Manager.Node.Find("PlainScreen")!.GetComponent<PlainStub>(), PlainStub.Instance);

        scene.Frames(1);

        Assert.Equal(["SplashScreen", "LoginScreen", "PocketAnimation"], ActiveScreens(scene));
        Assert.Equal(["SplashScreen True", "LoginScreen True", "PocketAnimation True"], ShowJournal.Entries);
    }

    [Fact]
    public void Escape_presses_the_topmost_screens_close_button_once_while_it_flies_out()
    {
        var scene = new ScreenScene();
        scene.Frames(1);
        var closes = 0;
        var close = new Node("CloseBtn", AnimatedStub.Instance.Node.Find("Panel")).AddComponent<Button>();
        close.OnClick.AddListener(() =>
        {
            closes++;
            AnimatedStub.Instance.Back();
        });
        AnimatedStub.Instance.Close = close;
        AnimatedStub.Instance.Show(true, false);
        scene.Run(1);

        // The first tap presses the close button and starts the flight out. The second lands one
        // frame later, while the closing screen is still the key target, and must not press it
        // again.
        scene.Loop.Input.Tap(Key.Escape);
        scene.Frames(1);
        scene.Loop.Input.Tap(Key.Escape);
        scene.Frames(1);
        Assert.Equal(1, closes);
        Assert.True(scene.Manager.KeyTarget()!.IsClosing);

        scene.Run(1);
        Assert.False(AnimatedStub.Instance.Node.ActiveSelf);
    }

    [Fact]
    public void Logout_leaves_only_the_start_screens_on()
    {
        var scene = new ScreenScene();
        scene.Frames(1);
        // Turns one start screen off and two others on, so Logout has to both restore and hide.
        LoginStub.Instance.Back();
        PlainStub.Instance.Show(true, false);
        AnimatedStub.Instance.Show(true, false);
        scene.Run(1);

        scene.Manager.Logout();
        scene.Frames(1);

        Assert.Equal(["SplashScreen", "LoginScreen", "PocketAnimation"], ActiveScreens(scene));
    }

    [Fact]
    public void Init_shows_the_login_screen_again_and_asks_the_rate_prompt()
    {
        var dir = Directory.CreateTempSubdirectory("brindlecrest-ui-");
        try
        {
            var prefs = new PreferencesStore(dir.FullName);
            // The launch count is saved to disk before PlatformServices opens the same folder, so
            // that the prompt is due when Init asks.
            prefs.SetInt(RatePrompt.LaunchesKey, 10);
            prefs.Save();
            var scene = new ScreenScene();
            using var platform = new PlatformServices(dir.FullName, FrameDispatch.For(scene.Loop));
            int prompts = 0;
            platform.RatePrompt.Shown += () => prompts++;
            scene.Frames(1);

            scene.Manager.Init();

            // One show comes from the first frame and one from Init.
            Assert.Equal([true, true], LoginStub.Instance.Shows);
            Assert.Equal(1, prompts);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Instance_finds_the_live_object_and_fails_clearly_without_one()
    {
        var scene = new ScreenScene();
        var first = PlainStub.Instance;
        // A second object of the same type, which has to take over once the first is gone. Screen
        // adds it switched off, so it is turned on here.
        var spare = ScreenScene.Screen<PlainStub>(scene.Manager.Node, "SpareScreen");
        spare.Node.SetActive(true);

        Node.Destroy(first.Node);
        // Destruction takes effect at the end of a frame, so the lookup is checked after one.
        scene.Frames(1);
        Assert.Same(spare, PlainStub.Instance);

        spare.Node.SetActive(false);
        Node.Destroy(spare.Node);
        scene.Frames(1);
        Assert.False(PlainStub.HasInstance);
        var error = Assert.Throws<InvalidOperationException>(() => PlainStub.Instance);
        Assert.Contains("PlainStub", error.Message);
    }

    [Fact]
    public void An_instance_of_an_earlier_scene_is_not_handed_out()
    {
        _ = new ScreenScene();
        var old = PlainStub.Instance;

        // The first scene is never destroyed, so its screen is still alive when the second scene
        // must win.
        _ = new ScreenScene();

        Assert.NotSame(old, PlainStub.Instance);
    }

    [Fact]
    public void A_plain_screen_switches_at_once()
    {
        var scene = new ScreenScene();
        scene.Frames(1);

        PlainStub.Instance.Show(true, false);
        Assert.True(PlainStub.Instance.Node.ActiveSelf);
        PlainStub.Instance.Back();
        Assert.False(PlainStub.Instance.Node.ActiveSelf);
    }

    [Fact]
    public void An_animated_panel_is_parked_two_screen_heights_below_at_scale_zero()
    {
        var scene = new ScreenScene();
        var screen = AnimatedStub.Instance;

        // The view is 19.2 by 10.8 units, so its centre is (9.6, 5.4) and the parked height is 5.4
        // - 21.6 = -16.2.
        AssertClose(new Vector3(9.6f, 5.4f, 0), screen.startPos);
        AssertClose(screen.startPos - new Vector3(0, 2 * 10.8f, 0), screen.hidePos);
        AssertClose(screen.hidePos, screen.panel!.Position);
        Assert.Equal(Vector3.Zero, screen.panel.LocalScale);
    }

    [Fact]
    public void Fly_in_hops_to_the_start_in_0_35_s_and_grows_to_full_size_in_0_6_s()
    {
        var scene = new ScreenScene();
        scene.Frames(1);
        var screen = AnimatedStub.Instance;
        var panel = screen.panel!;

        screen.Show(true, false);
        Assert.True(screen.Node.ActiveSelf);
        float highestAboveLine = 0;
        // 21 frames of 1/60 s make the 0.35 s of the move.
        for (int frame = 1; frame <= 21; frame++)
        {
            scene.Frames(1);
            // The share of the way covered under a quadratic ease-out: at frame 7 it is 1 -
            // (14/21)², about 0.56. The line is the height without a hop, so whatever the panel
            // has above it is the hop.
            float t = 1 - MathF.Pow(1 - frame / 21f, 2);
            float line = screen.hidePos.Y + (screen.startPos.Y - screen.hidePos.Y) * t;
            highestAboveLine = MathF.Max(highestAboveLine, panel.Position.Y - line);
        }

        AssertClose(screen.startPos, panel.Position);
        // Frames sample the arc at steps and may miss its peak, hence the lower bound of 90
        // percent.
        Assert.InRange(highestAboveLine, 0.9f * Singleton.JumpHeight, Singleton.JumpHeight + 0.01f);
        Assert.InRange(panel.LocalScale.X, 0.5f, 0.999f);
        // 15 more frames bring the total to 36, the 0.6 s of the growth.
        scene.Run(0.25f);
        Assert.Equal(Vector3.One, panel.LocalScale);
    }

    [Fact]
    public void Fly_out_keeps_the_screen_on_until_the_move_ends_then_hides_it()
    {
        var scene = new ScreenScene();
        scene.Frames(1);
        var screen = AnimatedStub.Instance;
        screen.Show(true, false);
        scene.Run(1);

        screen.Show(false, false);
        // After 18 of the 21 frames the panel has already shrunk to nothing but is still moving,
        // so the screen must stay on; the three frames below finish the move.
        scene.Run(0.3f);
        Assert.Equal(Vector3.Zero, screen.panel!.LocalScale);
        Assert.True(screen.Node.ActiveSelf);
        scene.Frames(3);

        Assert.False(screen.Node.ActiveSelf);
        AssertClose(screen.hidePos, screen.panel.Position);
    }

    [Fact]
    public void Showing_a_shown_screen_replays_the_hop_and_it_stays_on()
    {
        var scene = new ScreenScene();
        scene.Frames(1);
        var screen = AnimatedStub.Instance;
        screen.Show(true, false);
        scene.Run(1);

        screen.Show(true, false);
        // Nine frames in, the panel is in mid-hop. It starts from its resting place, so any height
        // above startPos comes from the replay.
        scene.Run(0.15f);
        Assert.True(screen.panel!.Position.Y > screen.startPos.Y + 1);
        scene.Run(0.5f);

        Assert.True(screen.Node.ActiveSelf);
        AssertClose(screen.startPos, screen.panel.Position);
    }

    [Fact]
    public void A_show_during_the_fly_out_keeps_the_screen_on()
    {
        var scene = new ScreenScene();
        scene.Frames(1);
        var screen = AnimatedStub.Instance;
        screen.Show(true, false);
        scene.Run(1);

        screen.Show(false, false);
        // Six frames into the flight out, the hide is still pending. The new show has to cancel
        // it, or the screen would switch off when that flight ended; the full second below runs
        // well past that moment.
        scene.Run(0.1f);
        screen.Show(true, false);
        scene.Run(1);

        Assert.True(screen.Node.ActiveSelf);
        AssertClose(screen.startPos, screen.panel!.Position);
        Assert.Equal(Vector3.One, screen.panel.LocalScale);
    }

    [Fact]
    public void The_panel_comes_back_to_the_centre_of_a_resized_window()
    {
        var scene = new ScreenScene();
        scene.Frames(1);
        scene.Loop.Resize(1280, 1024);

        var screen = AnimatedStub.Instance;
        screen.Show(true, false);
        scene.Run(1);

        // Converts the canvas from pixels to world units. Both the centre and the parking distance
        // must follow the new window size, not the one the screen was created with.
        var canvas = scene.Loop.Scene.CanvasSize / Scene.UiPixelsPerUnit;
        AssertClose(new Vector3(canvas / 2, 0), screen.panel!.Position);
        AssertClose(screen.startPos - new Vector3(0, 2 * canvas.Y, 0), screen.hidePos);
    }

    /// <summary>
    /// Records calls that reach the override, to tell them from calls that stop at the base class.
    /// </summary>
    private sealed class PopupLike : Singleton<PopupLike>
    {
        public List<bool> Overridden { get; } = [];

        public override void Show(bool state, bool is_back)
        {
            base.Show(state, is_back);
            Overridden.Add(state);
        }
    }

    [Fact]
    public void Back_runs_the_screens_own_show_with_false()
    {
        PopupLike? popup = null;
        // The popup is added through the callback because the root joins the scene after its
        // screens exist.
        var scene = new ScreenScene(root => popup = ScreenScene.Screen<PopupLike>(root, "PopupScreen"));
        scene.Frames(1);
        popup!.Show(true, false);

        popup.Back();

        Assert.Equal([true, false], popup.Overridden);
        Assert.False(popup.Node.ActiveSelf);
    }

    [Fact]
    public void Clear_destroys_every_child_with_its_descendants_at_the_end_of_the_frame()
    {
        var scene = new ScreenScene();
        var content = new Node("Content", scene.Manager.Node);
        var row = new Node("Row", content);
        var inner = new Node("Label", row);
        // A switched-off child has to be cleared as well.
        new Node("Row2", content).SetActive(false);
        var empty = new Node("Empty", scene.Manager.Node);

        PlainStub.Instance.Clear(content);
        PlainStub.Instance.Clear(empty);
        // Both rows are still attached here, since Clear only marks them; code that counts
        // children must wait for the frame to end. Clearing the empty node does nothing.
        Assert.Equal(2, content.ChildCount);
        scene.Frames(1);

        Assert.Equal(0, content.ChildCount);
        Assert.True(inner.IsDestroyed);
        Assert.Equal(0, empty.ChildCount);
    }

    /// <summary>
    /// Compares by distance, because positions that come out of animated floats rarely match
    /// exactly.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}
