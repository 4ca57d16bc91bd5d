/*
 * Checks which element receives pointer and key input in a GameLoop. Most pointer tests start from
 * TwoButtons, where a small button lies over a larger one at the screen centre, and then click,
 * cover or disable one of them. Input is queued on loop.Input and a tick follows before the
 * results are read. Other tests cover world objects seen through the camera, the polling of keys
 * and pointer by a component, and the window shortcuts that fields must not see.
 */
using System.Numerics;

namespace Brindlecrest.Engine.Tests;

public class InputRoutingTests
{
    /// <summary>
    /// Both buttons share the centre, and the later sibling lies on top. Over spans x 860 to 1060
    /// and Under 760 to 1160, so the centre hits Over while a point 150 to the right, at 1110, hits
    /// only Under.
    /// </summary>
    private static (GameLoop Loop, Button Under, Button Over) TwoButtons()
    {
        var loop = new GameLoop(width: 1920, height: 1080);
        var under = MakeButton(loop.Scene.UiRoot, "Under", new Vector2(400, 200));
        var over = MakeButton(loop.Scene.UiRoot, "Over", new Vector2(200, 100));
        loop.Tick(0.016f);
        return (loop, under, over);
    }

    private static Button MakeButton(Node parent, string name, Vector2 size)
    {
        var node = new Node(name, parent);
        node.Rect.Place(new Vector2(0.5f, 0.5f), size);
        // The image gives the button the picture that the pointer hits, as the covering cases
        // below rely on.
        node.AddComponent<Image>();
        return node.AddComponent<Button>();
    }

    private static readonly Vector2 Centre = new(960, 540);

    [Fact]
    public void Topmost_element_gets_the_click()
    {
        var (loop, under, over) = TwoButtons();
        var clicks = new List<string>();
        under.OnClick.AddListener(() => clicks.Add("under"));
        over.OnClick.AddListener(() => clicks.Add("over"));

        loop.Input.Click(Centre);
        loop.Tick(0.016f);
        loop.Input.Click(Centre + new Vector2(150, 0));
        loop.Tick(0.016f);

        Assert.Equal(["over", "under"], clicks);
    }

    [Theory]
    [InlineData("inactive")]
    [InlineData("not interactable")]
    [InlineData("component disabled")]
    public void Element_that_cannot_take_the_click_gets_none(string how)
    {
        var (loop, under, over) = TwoButtons();
        var clicks = new List<string>();
        under.OnClick.AddListener(() => clicks.Add("under"));
        over.OnClick.AddListener(() => clicks.Add("over"));
        switch (how)
        {
            case "inactive": over.Node.SetActive(false); break;
            case "not interactable": over.Interactable = false; break;
            default: over.Enabled = false; break;
        }

        loop.Input.Click(Centre);
        loop.Tick(0.016f);

        // An inactive element is gone; a non-interactable or disabled button's picture still covers what lies beneath.
        Assert.Equal(how == "inactive" ? (string[])["under"] : [], clicks);
    }

    [Fact]
    public void Blocker_image_stops_clicks_and_counts_as_over_ui()
    {
        var (loop, under, _) = TwoButtons();
        var clicks = 0;
        under.OnClick.AddListener(() => clicks++);
        var blocker = new Node("Blocker", loop.Scene.UiRoot);
        blocker.Rect.Stretch();
        // A fully transparent image still takes the pointer, so blocking does not depend on
        // anything being visible.
        blocker.AddComponent<Image>().Color = Color.Clear;

        // This point lies outside Over but inside Under, so without the blocker the click would be
        // counted.
        loop.Input.Click(new Vector2(960 + 150, 540));
        loop.Tick(0.016f);

        Assert.Equal(0, clicks);
        Assert.True(loop.Input.IsPointerOverUI);
    }

    [Fact]
    public void Hover_follows_what_opens_under_a_still_pointer()
    {
        var (loop, _, over) = TwoButtons();
        loop.Input.PointerMove(Centre);
        loop.Tick(0.016f);
        Assert.True(over.IsHovered);

        var popup = new Node("Popup", loop.Scene.UiRoot);
        popup.Rect.Stretch();
        popup.AddComponent<Image>();
        // The pointer has not moved since the last frame, so hover must be worked out again on
        // each tick and not only on pointer moves.
        loop.Tick(0.016f);

        Assert.False(over.IsHovered);
    }

    [Fact]
    public void Release_elsewhere_or_a_drag_is_not_a_click()
    {
        var (loop, _, over) = TwoButtons();
        var clicks = 0;
        over.OnClick.AddListener(() => clicks++);

        // The press lands on the button but the release does not, and a click needs both on the
        // same element.
        loop.Input.PointerMove(Centre);
        loop.Input.PointerDown();
        loop.Input.PointerMove(new Vector2(10, 10));
        loop.Input.PointerUp();
        loop.Tick(0.016f);

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void World_objects_get_clicks_through_the_camera_only_when_not_over_ui()
    {
        var loop = new GameLoop(width: 1920, height: 1080);
        loop.Scene.Camera.OrthographicSize = 5;
        var city = new Node("City", loop.Scene.WorldRoot) { LocalPosition = new Vector3(2, 1, 0) };
        city.Rect.SizeDelta = new Vector2(1, 1);
        city.AddComponent<Image>();
        var tapped = 0;
        city.AddComponent<Button>().OnClick.AddListener(() => tapped++);
        loop.Tick(0.016f);

        var screen = loop.Scene.Camera.WorldToScreen(new Vector2(2, 1));
        // An orthographic size of 5 is half the view height, so 10 units fill 1080 pixels at 108
        // each. The city at (2, 1) is 216 to the right of the centre and 108 above it; world y
        // points up and screen y down, hence the minus.
        Assert.Equal(new Vector2(960 + 216, 540 - 108), screen);
        loop.Input.Click(screen);
        loop.Tick(0.016f);
        Assert.Equal(1, tapped);

        // The same screen point is now covered by UI, so the click must not fall through to the
        // city.
        var panel = new Node("Panel", loop.Scene.UiRoot);
        panel.Rect.Stretch();
        panel.AddComponent<Image>();
        loop.Input.Click(screen);
        loop.Tick(0.016f);
        Assert.Equal(1, tapped);
    }

    [Fact]
    public void Key_and_pointer_polling_holds_for_one_frame()
    {
        var loop = new GameLoop();
        var seen = new List<string>();
        new Node("Watcher", loop.Scene.UiRoot).AddComponent<KeyWatcher>().Seen = seen;

        loop.Input.KeyDown(Key.Escape);
        loop.Input.Wheel(2);
        loop.Input.PointerDown();
        loop.Tick(0.016f);
        loop.Tick(0.016f);
        loop.Input.KeyUp(Key.Escape);
        loop.Input.PointerUp();
        loop.Tick(0.016f);

        // Presses, releases and the wheel are seen in one frame only, while held lasts until the
        // key goes up: frame 2 reports nothing but held, and frame 3 no longer does. Entries
        // within a frame follow the order of the checks in KeyWatcher.
        Assert.Equal(["1:pressed", "1:held", "1:wheel2", "1:down", "2:held", "3:released"], seen);
    }

    [Fact]
    public void F11_and_alt_enter_switch_fullscreen_once_per_press_and_reach_no_field()
    {
        var loop = new GameLoop();
        var field = new Node("Field", loop.Scene.UiRoot).AddComponent<InputField>();
        var submitted = 0;
        field.OnSubmit.AddListener(_ => submitted++);
        loop.Tick(0.016f);
        loop.Input.Focus(field);

        loop.Input.Tap(Key.F11);
        loop.Tick(0.016f);
        Assert.True(loop.Window.Fullscreen);
        // The shortcut consumes the key, so game code polling for it sees nothing.
        Assert.False(loop.Input.WasKeyPressed(Key.F11));

        // Held down, the key repeats: the window switches once.
        loop.Input.KeyDown(Key.LeftAlt);
        loop.Input.KeyDown(Key.Enter);
        loop.Input.KeyDown(Key.Enter);
        loop.Tick(0.016f);
        Assert.False(loop.Window.Fullscreen);
        Assert.False(loop.Input.WasKeyPressed(Key.Enter));
        // Both keys must be up before the plain Enter below, or it would count as a repeat or as
        // the shortcut again.
        loop.Input.KeyUp(Key.Enter);
        loop.Input.KeyUp(Key.LeftAlt);
        loop.Tick(0.016f);
        Assert.Equal(0, submitted);

        // Enter without Alt is an ordinary key: it leaves the window alone and submits the field,
        // which has kept its focus through both switches.
        loop.Input.Tap(Key.Enter);
        loop.Tick(0.016f);
        Assert.False(loop.Window.Fullscreen);
        Assert.Equal(1, submitted);
    }

    /// <summary>
    /// Writes what polling reports in each frame, prefixed with the frame number, so a test can
    /// tell how long a state lasts.
    /// </summary>
    private sealed class KeyWatcher : Component
    {
        public List<string> Seen = [];

        protected internal override void Update(float dt)
        {
            var input = GameLoop.Current!.Input;
            var f = Time.FrameCount;
            if (input.WasKeyPressed(Key.Escape))
                Seen.Add($"{f}:pressed");
            if (input.IsKeyHeld(Key.Escape))
                Seen.Add($"{f}:held");
            if (input.WasKeyReleased(Key.Escape))
                Seen.Add($"{f}:released");
            if (input.WheelDelta != 0)
                Seen.Add($"{f}:wheel{input.WheelDelta}");
            if (input.WasPointerPressed())
                Seen.Add($"{f}:down");
        }
    }
}
