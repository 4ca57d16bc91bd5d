/*
 * Checks two kinds of cloud on the map: the info bubble attached to a target button, and the
 * decorative clouds that drift across the picture. Both run headless, and time passes only through
 * explicit ticks, so a duration in seconds becomes a count of frames at 60 a second. The bubble
 * tests build a CloudScene, show a cloud through it, run or tap, then look the cloud up again
 * under the target, where null means it has gone. The drift tests call the static duration
 * functions directly, and one simulates minutes of drifting for several random seeds.
 */
using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Map;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Tests.Map;

/// <summary>A headless loop with the info-cloud screen and one button to attach clouds to.</summary>
internal sealed class CloudScene
{
    public const float Frame = 1 / 60f;

    /// <summary>
    /// The target is 200 by 200 in the middle of a 1920 by 1080 window, so its centre lies at pixel
    /// (960, 540), the point Tap clicks. Move or resize one and the other must follow. The closing
    /// tick gives the new nodes a first frame before a test touches them.
    /// </summary>
    public CloudScene()
    {
        Loop = new GameLoop(width: 1920, height: 1080);
        Screen = CloudInfoScreenLayout.Build(Loop.Scene.UiRoot);
        var node = new Node("Place", Loop.Scene.UiRoot);
        node.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 200));
        node.AddComponent<Image>();
        Target = node.AddComponent<Button>();
        Loop.Tick(Frame);
    }

    public GameLoop Loop { get; }

    public CloudInfoScreen Screen { get; }

    public Button Target { get; }

    /// <summary>
    /// Looked up afresh under the target at each call, so it reports what hangs there now. A
    /// CloudItem kept from an earlier Show can't tell whether the cloud has been taken away.
    /// </summary>
    public CloudItem? Cloud => Target.Node.Find(CloudInfoScreen.CloudName)?.GetComponent<CloudItem>();

    /// <summary>
    /// The defaults give a cloud without a gold button (value -1) that lives five seconds; a timer
    /// of -1 means no time limit.
    /// </summary>
    public CloudItem Show(string text, int value = -1, Direction direction = Direction.Down, Action<CloudItem>? action = null,
        float timer = 5, string? animation = null) =>
        Screen.Show(new CloudOptions(text, direction, Target.Node) { Value = value, Action = action, Timer = timer, Animation = animation });

    public void Run(float seconds)
    {
        // Rounding instead of truncating keeps float error from losing a frame: 4.9 seconds is 294
        // frames even if the division comes out just below that.
        for (int frames = (int)MathF.Round(seconds / Frame); frames > 0; frames--)
            Loop.Tick(Frame);
    }

    public void Tap()
    {
        // The click is only queued on the input; the tick after it lets the loop handle it, so
        // listeners have run when Tap returns.
        Loop.Input.Click(new Vector2(960, 540));
        Loop.Tick(Frame);
    }
}

/// <summary>
/// Each test makes its own CloudScene, so clouds, tweens on the target and listeners don't carry
/// over from one test to the next.
/// </summary>
public sealed class InfoCloudTests
{
    [Fact]
    public void A_second_show_on_the_same_target_replaces_text_and_action_but_keeps_the_lifetime()
    {
        var scene = new CloudScene();
        var calls = new List<string>();
        scene.Show("first", value: 10, action: _ => calls.Add("first"), timer: 5);
        scene.Run(2);
        // The second call differs in text, price, action and timer to show which of them take
        // effect on a standing cloud. Text and action do; the price stays "10" and the -1 doesn't
        // make the cloud unlimited.
        scene.Show("second", value: 99, action: _ => calls.Add("second"), timer: -1);
        scene.Loop.Tick(CloudScene.Frame);

        Assert.Single(scene.Target.Node.Children, c => c.Name == CloudInfoScreen.CloudName);
        var cloud = scene.Cloud!;
        Assert.Equal("second", cloud.Text);
        Assert.Equal("10", cloud.GoldText);
        // Two seconds and one more frame have gone from the five, which leaves about 2.98.
        Assert.InRange(cloud.Timer, 2.9f, 3.0f);
        scene.Tap();
        Assert.Equal(["second"], calls);
    }

    /// <summary>
    /// Zero is a real price and shows "0"; the absence of a price is -1, so a test for "greater
    /// than zero" in the cloud would break the second case.
    /// </summary>
    [Theory]
    [InlineData(-1, false, "")]
    [InlineData(0, true, "0")]
    [InlineData(250, true, "250")]
    public void The_gold_button_shows_for_every_value_but_minus_one(int value, bool shown, string text)
    {
        var scene = new CloudScene();
        var cloud = scene.Show("Reach required level", value);
        Assert.Equal(shown, cloud.HasCashButton);
        if (shown)
            Assert.Equal(text, cloud.GoldText);
    }

    [Fact]
    public void A_cloud_with_lifetime_five_is_gone_after_five_seconds_and_an_unlimited_one_stays()
    {
        var limited = new CloudScene();
        limited.Show("five", timer: 5);
        // The two runs bracket the limit: 294 frames end at 4.9 seconds with the cloud still
        // there, and 12 more end at 5.1 with it gone. The tenth of a second on either side absorbs
        // frame rounding.
        limited.Run(4.9f);
        Assert.NotNull(limited.Cloud);
        limited.Run(0.2f);
        Assert.Null(limited.Cloud);

        var unlimited = new CloudScene();
        unlimited.Show("forever", timer: -1);
        unlimited.Run(60);
        Assert.NotNull(unlimited.Cloud);
    }

    /// <summary>
    /// The two integers are the signs of the offset from target to cloud, in half cloud sizes. For
    /// Up it is (0, -1): the arrow points up at the target, so the cloud's centre lies half its
    /// height below. None puts the cloud right on the target.
    /// </summary>
    [Theory]
    [InlineData(Direction.Up, 0, -1)]
    [InlineData(Direction.Down, 0, 1)]
    [InlineData(Direction.Right, -1, 0)]
    [InlineData(Direction.Left, 1, 0)]
    [InlineData(Direction.None, 0, 0)]
    public void The_cloud_sits_half_its_size_away_on_the_side_its_arrow_points_from(Direction direction, int sx, int sy)
    {
        var scene = new CloudScene();
        var cloud = scene.Show("where", direction: direction, timer: -1);
        scene.Run(0.1f);

        // Rect.Size is in the node's own units; multiplying by the lossy scale brings it to the
        // units of Position, so that the two can be compared.
        var size = cloud.Node.Rect.Size * new Vector2(cloud.Node.LossyScale.X, cloud.Node.LossyScale.Y);
        var expected = new Vector2(scene.Target.Node.Position.X, scene.Target.Node.Position.Y) + new Vector2(sx * size.X / 2, sy * size.Y / 2);
        var actual = new Vector2(cloud.Node.Position.X, cloud.Node.Position.Y);
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
        // With a size of zero the expected offset would be zero for every direction, and the check
        // above would prove nothing.
        Assert.True(size.X > 0 && size.Y > 0);
    }

    [Fact]
    public void A_tap_on_the_target_performs_the_action_from_the_next_tap_until_the_cloud_is_hidden()
    {
        var scene = new CloudScene();
        var calls = 0;
        // The place's own tap handler shows the cloud, as a locked place does.
        scene.Target.OnClick.AddListener(() => scene.Show("locked", action: _ => calls++));
        scene.Tap();
        Assert.Equal(0, calls);
        scene.Tap();
        Assert.Equal(1, calls);

        scene.Cloud!.Hide();
        scene.Loop.Tick(CloudScene.Frame);
        scene.Target.OnClick.RemoveAllListeners();
        scene.Tap();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void The_gold_button_performs_the_action_once_and_closes_the_cloud()
    {
        var scene = new CloudScene();
        CloudItem? received = null;
        var cloud = scene.Show("buy", value: 50, action: c => received = c);
        // Calls the button's handler directly, without a click, so the test doesn't depend on
        // where the gold button is laid out.
        cloud.OnCash();
        scene.Loop.Tick(CloudScene.Frame);
        Assert.Same(cloud, received);
        Assert.Null(scene.Cloud);
    }

    [Fact]
    public void A_pulse_or_blink_hidden_half_way_stops_and_gives_the_target_back_its_rest_look()
    {
        // Left where it stood, a pulse would keep the place and its name shrunk for good, and a blink would keep it grey.
        var pulse = new CloudScene();
        var cloud = pulse.Show("pulse", timer: -1, animation: CloudItem.Pulse);
        pulse.Run(0.5f);
        // Proves that the hide below really comes in mid-pulse: a scale already back at 1 would
        // make the later checks pass without testing anything.
        Assert.InRange(pulse.Target.Node.LocalScale.X, 0.76f, 0.99f);
        cloud.Hide();
        pulse.Run(1);
        Assert.False(Tweens.IsTweening(pulse.Target.Node));
        // Compared without a tolerance: the rest scale has to be set again, not merely approached
        // by a tween that was cut short.
        Assert.Equal(1f, pulse.Target.Node.LocalScale.X);

        var blink = new CloudScene();
        var grey = blink.Show("blink", timer: -1, animation: CloudItem.Blink);
        blink.Run(0.5f);
        grey.Hide();
        blink.Run(1);
        Assert.Equal(Color.White, blink.Target.Node.GetComponent<Image>()!.Color);
    }

    /// <summary>
    /// The tween is still running at 11 seconds and finished at 12.1, which fits six plays of about
    /// two seconds each. Changing the length or the number of plays moves the end out of that
    /// window.
    /// </summary>
    [Fact]
    public void The_pulse_plays_six_times_and_the_blink_tints_the_picture()
    {
        var pulse = new CloudScene();
        pulse.Show("pulse", timer: -1, animation: CloudItem.Pulse);
        pulse.Run(11);
        Assert.True(Tweens.IsTweening(pulse.Target.Node));
        pulse.Run(1.1f);
        Assert.False(Tweens.IsTweening(pulse.Target.Node));
        Assert.Equal(1f, pulse.Target.Node.LocalScale.X, 3);

        var blink = new CloudScene();
        blink.Show("blink", timer: -1, animation: CloudItem.Blink);
        blink.Run(1);
        Assert.Equal(Color.Gray.R, blink.Target.Node.GetComponent<Image>()!.Color.R, 2);
    }

    [Fact]
    public void The_bubble_picture_follows_the_arrow_and_a_cloud_on_a_hidden_target_stays_hidden()
    {
        var scene = new CloudScene();
        var cloud = scene.Show("up", direction: Direction.Up);
        Assert.Equal("CloudInfo/Up", cloud.Node.GetComponent<Image>()!.Picture!.Name);
        Assert.True(cloud.Node.ActiveSelf);

        scene.Target.Node.SetActive(false);
        // The first cloud is put away before the next Show, since a show on a target that still
        // has a cloud reuses it, and this case is about a new one.
        scene.Cloud!.Hide();
        scene.Loop.Tick(CloudScene.Frame);
        var hidden = scene.Show("hidden");
        // ActiveSelf is the cloud's own switch, not the state inherited from the target, so the
        // cloud itself must have been turned off.
        Assert.False(hidden.Node.ActiveSelf);
    }
}

public sealed class DecorativeCloudTests
{
    /// <summary>
    /// The random number picks the place within a range of seconds: 110 to 130 for ordinary clouds
    /// and 160 to 190 for tall ones. The ranges don't meet, so a tall cloud is slower whatever the
    /// draw.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 110f)]
    [InlineData(false, 1f, 130f)]
    [InlineData(true, 0f, 160f)]
    [InlineData(true, 1f, 190f)]
    public void Tall_clouds_drift_slower(bool tall, float random, float expected)
    {
        Assert.Equal(expected, CloudManager.BaseDuration(tall, random), 3);
    }

    /// <summary>
    /// The full time is scaled by the share of the 5200 units still ahead. From 2600 half is left,
    /// 120 × 0.5 = 60; from 4160 a fifth, 120 × 0.2 = 24. A start left of zero counts as the full
    /// way, so -80 gives 120 and not more.
    /// </summary>
    [Theory]
    [InlineData(0f, 120f)]
    [InlineData(-80f, 120f)]
    [InlineData(2600f, 60f)]
    [InlineData(4160f, 24f)]
    public void A_cloud_starting_part_way_drifts_only_the_rest_of_the_way(float startX, float expected)
    {
        Assert.Equal(expected, CloudManager.Duration(startX, 120f), 3);
    }

    [Fact]
    public void The_first_clouds_are_spread_across_the_map_and_new_ones_start_at_the_left_edge()
    {
        for (int seed = 1; seed <= 6; seed++)
        {
            var loop = new GameLoop(seed: seed);
            var node = new Node("CloudManager");
            var template = new Node("Cloud", node);
            template.AddComponent<Image>().RaycastTarget = false;
            template.SetActive(false);
            var manager = node.AddComponent<CloudManager>();
            // The template is set before the node joins the scene, because the first clouds are
            // already counted right after SetParent, with no tick in between.
            manager.cloudTemplate = template;
            node.SetParent(loop.Scene.WorldRoot);
            Assert.NotEmpty(manager.Sprites);

            var clouds = node.Children.Where(c => c != template).ToList();
            int n = clouds.Count;
            Assert.InRange(n, 4, 6);
            for (int i = 0; i < n; i++)
            {
                // The starts are 5200 / n apart, in whole numbers, with 100 units of play. With
                // six clouds the step is 866, so the last one starts between 4230 and 4430.
                Assert.InRange(clouds[i].LocalPosition.X, 5200 / n * i - 100, 5200 / n * i + 100);
                Assert.InRange(clouds[i].LocalPosition.Y, CloudManager.MinY, CloudManager.MaxY);
                Assert.Contains(clouds[i].GetComponent<Image>()!.Picture, manager.Sprites);
            }

            // A drift ends at x 5200 and takes the cloud away; the next cloud comes within ten seconds.
            for (int f = 0; f < 60 * 10; f++)
                loop.Tick(1 / 60f);
            Assert.True(node.Children.Count - 1 > n, "a new cloud starts within ten seconds");
            // Together with the ten seconds above this makes 210, longer than the slowest full
            // drift of 190, so all the first clouds must have left their parent.
            for (int f = 0; f < 60 * 200; f++)
                loop.Tick(1 / 60f);
            Assert.DoesNotContain(clouds, c => c.Parent != null);
            Assert.All(node.Children.Where(c => c != template), c => Assert.InRange(c.LocalPosition.X, 0, CloudManager.EndX));
        }
    }
}
