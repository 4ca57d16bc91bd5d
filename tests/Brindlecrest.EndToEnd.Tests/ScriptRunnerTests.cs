/*
 * Runs short scripts through ScriptRunner against a GameLoop without a window and checks what they
 * did to the scene. The constructor builds a small form: a text field, a greeting filled on
 * submit, a cover over the lower half and a node that starts inactive. Run parses a script and
 * drives it frame by frame, the runner injecting input before each tick of the loop; it returns
 * null on success or the failure text. Scene, focus and pointer state live in the loop, so they
 * carry over between several Run calls in one test.
 */
using System.Numerics;
using Brindlecrest.Desktop.Scripting;
using Brindlecrest.Engine;

namespace Brindlecrest.EndToEnd.Tests;

/// <summary>The script steps against a headless loop: the input they inject goes through the normal routing.</summary>
public class ScriptRunnerTests
{
    /// <summary>
    /// xUnit creates a new instance of the class per test, so each test starts with its own loop
    /// and form. Time passes in it only when Run ticks it.
    /// </summary>
    private readonly GameLoop _loop = new(width: 1280, height: 720);
    private readonly Text _greeting;
    private readonly Node _late;
    private readonly List<string> _screenshots = [];
    /// <summary>
    /// Null makes screenshots succeed; a text is handed back as the reason they failed.
    /// </summary>
    private string? _screenshotError;

    public ScriptRunnerTests()
    {
        var form = new Node("Form", _loop.Scene.UiRoot);
        form.Rect.Stretch();

        var field = new Node("Name", form);
        field.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(600, 100), new Vector2(0, 200));
        field.AddComponent<Image>();
        var input = field.AddComponent<InputField>();
        var label = new Node("Text", field);
        label.Rect.Stretch();
        input.TextComponent = label.AddComponent<Text>();

        _greeting = new Node("Greeting", form).AddComponent<Text>();
        // The greeting changes only on submit, so it shows that Enter reached the field and not
        // just that letters did.
        input.OnSubmit.AddListener(name => _greeting.Value = $"Hello {name}");

        // Covers the lower half; the field above stays clickable.
        var cover = new Node("Cover", form);
        cover.Rect.Place(new Vector2(0.5f, 0f), new Vector2(1920, 400));
        cover.AddComponent<Image>();

        _late = new Node("Late", form);
        _late.SetActive(false);
    }

    /// <summary>
    /// Plays a script to its end and returns the runner's failure, or null when each step passed.
    /// dt is the game time of one frame, so a time-out of 1.5 s at 0.25 s a frame takes about 6
    /// frames; maxFrames has to leave room for that. pointedAt supplies the nodes the tutorial
    /// clouds point at, and clock the wall time for loop-for.
    /// </summary>
    private string? Run(string script, float dt = 1 / 60f, int maxFrames = 1000, Func<IReadOnlyList<Node>>? pointedAt = null,
        WallClock? clock = null)
    {
        var runner = new ScriptRunner(ScriptParser.Parse(script), _loop, (file, done) =>
        {
            _screenshots.Add(file);
            // Posting the answer to the loop instead of calling done at once makes the screenshot
            // finish in a later tick, so the runner has to wait for it.
            _loop.Post(() => done(_screenshotError));
        }, pointedAt, clock);
        for (var frame = 0; !runner.Finished; frame++)
        {
            // Stops a script that hangs from hanging the test run, and in time-out tests also
            // checks that the step gives up in good time.
            Assert.True(frame < maxFrames, "the script did not finish");
            runner.BeforeFrame(dt);
            // The frame in which the script ends is not ticked, so a step such as click must see
            // its input processed before it counts as done.
            if (!runner.Finished)
                _loop.Tick(dt);
            clock?.Advance();
        }
        return runner.Failure;
    }

    [Fact]
    public void Switch_checks_read_a_toggle_and_the_window_keys_reach_the_window()
    {
        var node = new Node("Switch", _loop.Scene.UiRoot);
        node.Rect.Place(new Vector2(0.5f, 1f), new Vector2(200, 100));
        node.AddComponent<Image>();
        node.AddComponent<Toggle>();

        // The toggle starts off, so one click turns it on. F11 and Alt+Enter both switch full
        // screen, so the second undoes the first.
        Assert.Null(Run("assert-off Switch\nclick Switch\nassert-on Switch\nkey F11"));
        Assert.True(_loop.Window.Fullscreen);
        Assert.Null(Run("key Alt+Enter"));
        Assert.False(_loop.Window.Fullscreen);
        Assert.EndsWith("Switch is on", Run("assert-off Switch"));
        Assert.EndsWith("Form/Name is not a switch", Run("assert-on Form/Name"));
    }

    [Fact]
    public void Waitfor_and_assert_active_take_any_of_the_clones_that_share_a_path()
    {
        var row = new Node("Row", _loop.Scene.UiRoot);
        var first = new Node("Clone", row);
        // The first clone's Meme stays inactive throughout, so a lookup that stopped at the first
        // match would time out.
        new Node("Meme", first).SetActive(false);
        var second = new Node("Clone", row);
        var meme = new Node("Meme", second);
        meme.SetActive(false);
        _loop.Post(() => meme.SetActive(true));

        Assert.Null(Run("waitfor Row/Clone/Meme 1\nassert-active Row/Clone/Meme"));
        meme.SetActive(false);
        Assert.Equal("line 1: assert-active Row/Clone/Meme: Row/Clone/Meme is not active", Run("assert-active Row/Clone/Meme"));
    }

    [Fact]
    public void Type_clicks_the_field_and_types_then_keys_reach_it()
    {
        // Backspace removes the last letter, ć, as one character. The name goes to the greeting on
        // Enter, and the wait gives that a frame to happen before the check.
        var failure = Run("""
            type Form/Name Zażółć
            key Backspace
            assert-text Form/Name Zażół
            key Enter
            wait 1
            assert-text Form/Greeting Hello Zażół
            """);

        Assert.Null(failure);
    }

    // Wall time that moves on by a fixed step a frame, whatever the frame time says.
    private sealed class WallClock(TimeSpan step) : TimeProvider
    {
        private DateTimeOffset _now = DateTimeOffset.UnixEpoch;

        public override DateTimeOffset GetUtcNow() => _now;

        public void Advance() => _now += step;
    }

    /// <summary>
    /// Adds a button to the form and returns a function that reads its click count, since the count
    /// goes on changing after this method returns.
    /// </summary>
    private Func<int> CountedButton()
    {
        var node = new Node("Counted", _loop.Scene.Find("Form")!);
        node.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 80), new Vector2(0, -100));
        node.AddComponent<Image>();
        var clicks = 0;
        node.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        return () => clicks;
    }

    [Fact]
    public void Repeat_runs_its_body_the_times_it_names_and_an_inner_block_starts_afresh_each_round()
    {
        var clicks = CountedButton();

        Assert.Null(Run("""
            repeat 3
            click Form/Counted
            repeat 2
            click Form/Counted
            end
            end
            assert-active Form
            """));

        // Each outer round clicks once itself and twice in the inner block: 3 × (1 + 2) = 9. An
        // inner counter not reset between rounds would give fewer.
        Assert.Equal(9, clicks());
    }

    [Fact]
    public void Loop_for_goes_round_until_its_wall_time_is_up_and_a_body_that_never_waits_still_lets_frames_run()
    {
        var clicks = CountedButton();

        // 10 s a frame against a minute: rounds of press, release and the end's frame start at 10, 40 and 70 s.
        Assert.Null(Run("loop-for 1\nclick Form/Counted\nend", clock: new WallClock(TimeSpan.FromSeconds(10))));
        Assert.Equal(3, clicks());

        // The clock moves only between frames, so a round that took no frame would repeat inside
        // BeforeFrame without end. With one, the minute is over after about 6 frames, well under
        // the 20 allowed.
        Assert.Null(Run("loop-for 1\nassert-active Form\nend", maxFrames: 20, clock: new WallClock(TimeSpan.FromSeconds(10))));
    }

    [Fact]
    public void Waitfor_passes_once_the_node_is_active_and_fails_after_its_time_out()
    {
        // The delay runs on the loop's ticks: at 0.25 s a frame the node shows after about 4
        // frames, inside the 2 s time-out.
        Tweens.Delay(1f, () => _late.SetActive(true));
        Assert.Null(Run("waitfor Form/Late 2\nassert-active Form/Late", dt: 0.25f));

        _late.SetActive(false);
        var failure = Run("wait 1\nwaitfor Form/Late 1.5", dt: 0.25f, maxFrames: 10);
        Assert.Equal("line 2: waitfor Form/Late 1.5: Form/Late is not active after 1.5 s", failure);
    }

    [Fact]
    public void Waitfor_enabled_waits_for_the_button_to_become_usable()
    {
        var send = new Node("Send", _loop.Scene.Find("Form")!);
        send.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 80), new Vector2(0, -100));
        send.AddComponent<Image>();
        var button = send.AddComponent<Button>();
        // The button is active and in view from the start, so only this flag keeps the step
        // waiting.
        button.Interactable = false;

        Assert.Equal("line 1: waitfor-enabled Form/Send 1: Form/Send is still not usable after 1 s", Run("waitfor-enabled Form/Send 1", dt: 0.25f, maxFrames: 10));

        Tweens.Delay(1f, () => button.Interactable = true);
        Assert.Null(Run("waitfor-enabled Form/Send 2", dt: 0.25f));
        Assert.True(button.IsInteractable);
    }

    [Fact]
    public void Waitfor_still_waits_until_no_tween_moves_the_node_or_a_parent_of_it()
    {
        var form = _loop.Scene.Find("Form")!;
        // The form flies in for a second; its field moves with it though no tween names the field.
        form.LocalScale = Vector3.Zero;
        // Scales the form from 0 to 1 over one second, half the time-out, so the step must end
        // just after the flight does.
        var flight = form.TweenScale(1f, 1f);
        Assert.Null(Run("waitfor-still Form/Name 2", dt: 0.25f));
        Assert.False(flight.IsPlaying);
        Assert.Equal(Vector3.One, form.LocalScale);

        // An endless loop never comes to rest, so this wait can only time out.
        form.TweenLocalMove(new Vector3(0, 50, 0), 1f).SetLoops(-1);
        Assert.Equal("line 1: waitfor-still Form/Name 1: Form/Name is still moving after 1 s", Run("waitfor-still Form/Name 1", dt: 0.25f, maxFrames: 10));
        // The form above Late is still moving here, yet the message says it is not active: that
        // reason comes before the movement.
        Assert.Equal("line 1: waitfor-still Form/Late 1: Form/Late is not active after 1 s", Run("waitfor-still Form/Late 1", dt: 0.25f, maxFrames: 10));
    }

    [Theory]
    [InlineData("click Form/Late", "line 1: click Form/Late: Form/Late is not active")]
    [InlineData("assert-active Form/Gone/Deeper", "line 1: assert-active Form/Gone/Deeper: no node \"Gone\" under Form (looking for Form/Gone/Deeper)")]
    [InlineData("assert-text Form/Cover Hi", "line 1: assert-text Form/Cover Hi: Form/Cover shows no text")]
    public void Steps_on_missing_inactive_or_textless_nodes_fail_with_the_reason(string script, string expected)
    {
        // A broken path is reported at its first missing part, "Gone" under Form, and not at the
        // part after it. Cover has an image but no text to compare.
        Assert.Equal(expected, Run(script));
    }

    [Fact]
    public void A_click_lands_on_whatever_is_on_top_like_a_real_one()
    {
        // The field's centre is clear, so the click focuses it; typing after a click elsewhere goes nowhere.
        Assert.Null(Run("click Form/Name"));
        Assert.IsType<InputField>(_loop.Input.Focused);

        // The cover takes the click and is no input field, so the field loses its focus.
        Assert.Null(Run("click Form/Cover"));
        Assert.Null(_loop.Input.Focused);
    }

    // A drag: pressed at the node's centre, moved in even steps over some frames while held, let go where it ended.
    [Fact]
    public void Press_move_and_release_drag_the_pointer_frame_by_frame()
    {
        var centre = _loop.Scene.ScreenRect(_loop.Scene.Find("Form/Name")!).Center;
        var seen = new List<Vector2>();
        // The log sits in the scene and so records the pointer once a frame, as game code would
        // see it.
        _loop.Scene.Find("Form")!.AddComponent<PointerLog>().Seen = seen;

        Assert.Null(Run("press Form/Name\nmove 120 -60"));
        // The first script ends without a release, and the button stays held because that state
        // belongs to the loop's input, not to the runner. The second Run, with a new runner, can
        // therefore let go.
        Assert.True(_loop.Input.IsPointerHeld());
        Assert.Equal(centre + new Vector2(120, -60), _loop.Input.PointerPosition);
        // The first position after the centre is (20, -10), a sixth of (120, -60): the move is
        // spread over six frames and does not jump.
        Assert.Equal(centre + new Vector2(20, -10), seen[seen.IndexOf(centre) + 1]);

        Assert.Null(Run("release"));
        Assert.False(_loop.Input.IsPointerHeld());
    }

    private sealed class PointerLog : Component
    {
        public List<Vector2> Seen = [];

        protected override void Update(float dt) => Seen.Add(GameLoop.Current!.Input.PointerPosition);
    }

    [Fact]
    public void A_world_node_is_clicked_through_the_camera()
    {
        var city = new Node("Boston", new Node("Map", _loop.Scene.WorldRoot));
        city.Rect.SizeDelta = new Vector2(1, 1);
        city.Rect.AnchoredPosition = new Vector2(30, -20);
        city.AddComponent<Image>();
        var clicks = 0;
        city.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        // The city lies half a unit right of the camera's centre, at double zoom, so a click aimed
        // without the camera's position and zoom would miss it.
        _loop.Scene.Camera.Position = new Vector2(29.5f, -20);
        _loop.Scene.Camera.Zoom = 2;
        // Keep the UI cover from hiding the map.
        _loop.Scene.Find("Form/Cover")!.SetActive(false);

        // World nodes are found with or without the leading World/, and each form of the path
        // gives one click.
        Assert.Null(Run("click Map/Boston\nclick World/Map/Boston"));
        Assert.Equal(2, clicks);
    }

    /// <summary>
    /// Like CountedButton, but with a chosen name and place, and it also returns the node so that
    /// tests can move or disable it.
    /// </summary>
    private (Node Node, Func<int> Clicks) CountingButton(string name, float y, float x = 0)
    {
        var node = new Node(name, _loop.Scene.Find("Form")!);
        node.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 80), new Vector2(x, y));
        node.AddComponent<Image>();
        var clicks = 0;
        node.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        return (node, () => clicks);
    }

    [Fact]
    public void Tutorial_steps_click_only_an_element_a_cloud_points_at_that_is_usable_uncovered_and_still()
    {
        var (covered, coveredClicks) = CountingButton("Covered", -300);
        var (go, goClicks) = CountingButton("Go", 100);
        // Later siblings lie on top, and the buttons were added after the cover. Moving it to the
        // end hides Covered, while Go, above the middle, stays clear.
        _loop.Scene.Find("Form/Cover")!.SetAsLastSibling();
        IReadOnlyList<Node> clouds = [covered, go];
        // Flying in: the click waits for the element to keep still.
        go.LocalPosition = new Vector3(0, 400, 0);
        go.TweenLocalMove(new Vector3(0, 100, 0), 0.5f);

        Assert.Null(Run("waitfor-tutorial 2\nclick-tutorial 2", pointedAt: () => clouds));
        // Covered comes first in the list, so the step has to pass over it and go on to Go.
        Assert.Equal((0, 1), (coveredClicks(), goClicks()));

        go.GetComponent<Button>()!.Interactable = false;
        // On a time-out the message lists each cloud's node with the reason it was not clicked,
        // which tells a stuck tutorial from a missing one.
        Assert.Equal("line 1: click-tutorial 1: no tutorial cloud pointed at anything to click after 1 s (clouds on UI/Form/Covered (covered by UI/Form/Cover), UI/Form/Go (not usable))",
            Run("click-tutorial 1", dt: 0.25f, maxFrames: 10, pointedAt: () => clouds));
        Assert.EndsWith("(no cloud is shown)", Run("click-tutorial 1", dt: 0.25f, maxFrames: 10));
    }

    [Fact]
    public void Following_the_tutorial_clicks_at_a_players_pace_until_the_awaited_node_shows()
    {
        var (bid, clicks) = CountingButton("Bid", 100);
        // The counter's own listener was added first, so clicks() already includes the click being
        // handled and the node shows on the third.
        bid.GetComponent<Button>()!.OnClick.AddListener(() => _late.SetActive(clicks() == 3));

        Assert.Null(Run("follow-tutorial Form/Late 10", dt: 0.25f, pointedAt: () => [bid]));
        Assert.Equal(3, clicks());
        // Three clicks, each after the pause that lets a bid's answer arrive first.
        Assert.InRange(_loop.Time, 2 * ScriptRunner.FollowPauseSeconds, 3 * ScriptRunner.FollowPauseSeconds + 1);

        _late.SetActive(false);
        Assert.Equal("line 1: follow-tutorial Form/Late 2: Form/Late did not show after 2 s and 0 clicks where the clouds pointed (no cloud is shown)",
            Run("follow-tutorial Form/Late 2", dt: 0.25f, maxFrames: 20));
    }

    [Fact]
    public void An_index_picks_one_clone_of_a_list_and_assert_inactive_checks_every_match()
    {
        var (_, first) = CountingButton("Row", 100);
        var (_, second) = CountingButton("Row", 100, 400);
        _greeting.Value = "Hello Zoe";

        // Indexes start at 0, so Row[1] is the second button, 400 to the right of the first and
        // not overlapping it. The quotes let the searched text hold a space.
        Assert.Null(Run("click Form/Row[1]\nassert-inactive Form/Late\nassert-contains Form/Greeting \"lo Z\""));
        Assert.Equal((0, 1), (first(), second()));
        Assert.Equal("line 1: assert-inactive Form/Row: Form/Row is active", Run("assert-inactive Form/Row"));
        Assert.Equal("line 1: assert-contains Form/Greeting Bye: expected a text holding \"Bye\", the text is \"Hello Zoe\"", Run("assert-contains Form/Greeting Bye"));
        // With two rows the last index is 1, so Row[2] is reported as a missing node and does not
        // fall back to another clone.
        Assert.Equal("line 1: click Form/Row[2]: no node \"Row[2]\" under Form (looking for Form/Row[2])", Run("click Form/Row[2]"));
    }

    [Fact]
    public void Screenshots_wait_for_their_frame_and_report_failures()
    {
        Assert.Null(Run("screenshot a.png\nscreenshot b.png"));
        Assert.Equal(["a.png", "b.png"], _screenshots);

        // Read only when the posted answer runs, so setting it here affects just the next Run,
        // whose step then fails with this text.
        _screenshotError = "cannot write c.png";
        Assert.Equal("line 1: screenshot c.png: cannot write c.png", Run("screenshot c.png"));
    }
}
