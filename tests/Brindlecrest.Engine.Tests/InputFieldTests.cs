/*
 * Checks text fields by feeding clicks, keys and typed text to a GameLoop's input and running a
 * frame after them. Fixture builds a scene with two fields, a configurable one and a password one,
 * and its helpers pair the input with the tick that follows. It records the submit, cancel and
 * change events of the first field only. The last class builds a narrow field of its own to check
 * which part of a long text is shown.
 */
using System.Numerics;

namespace Brindlecrest.Engine.Tests;

public class InputFieldTests
{
    private sealed class Fixture
    {
        public readonly GameLoop Loop = new();
        public readonly InputField Field;
        public readonly InputField Second;
        public readonly List<string> Events = [];

        /// <summary>
        /// A limit of 0 means no limit on the length. The closing tick runs one frame, so that the
        /// tests start from a scene that has been updated once.
        /// </summary>
        public Fixture(ContentType type = ContentType.Standard, int limit = 0)
        {
            Field = Make("Email", new Vector2(0, 100), type, limit);
            Second = Make("Password", new Vector2(0, -100), ContentType.Password, 0);
            Field.OnSubmit.AddListener(t => Events.Add("submit:" + t));
            Field.OnCancel.AddListener(t => Events.Add("cancel:" + t));
            Field.OnValueChanged.AddListener(t => Events.Add("changed:" + t));
            Loop.Tick(0.016f);
        }

        private InputField Make(string name, Vector2 pos, ContentType type, int limit)
        {
            var node = new Node(name, Loop.Scene.UiRoot);
            node.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(600, 80), pos);
            node.AddComponent<Image>();
            var text = new Node("Text", node);
            text.Rect.Stretch(10, 0, 10, 0);
            var placeholder = new Node("Placeholder", node);
            placeholder.Rect.Stretch(10, 0, 10, 0);
            var field = node.AddComponent<InputField>();
            field.TextComponent = text.AddComponent<Text>();
            field.Placeholder = placeholder.AddComponent<Text>();
            ((Text)field.Placeholder).Value = "E-mail";
            field.ContentType = type;
            field.CharacterLimit = limit;
            return field;
        }

        /// <summary>
        /// Takes the click point from the field's rectangle on screen, so the tests keep working if
        /// the fields are moved.
        /// </summary>
        public void ClickField(InputField f)
        {
            Loop.Input.Click(Loop.Scene.ScreenRect(f.Node).Center);
            Loop.Tick(0.016f);
        }

        /// <summary>
        /// Taps all the keys within one frame; they are handled in the order given.
        /// </summary>
        public void Keys(params Key[] keys)
        {
            foreach (var k in keys)
                Loop.Input.Tap(k);
            Loop.Tick(0.016f);
        }

        public void Type(string s)
        {
            Loop.Input.TypeText(s);
            Loop.Tick(0.016f);
        }
    }

    /// <summary>
    /// Traced by caret: "helo" with two steps left puts the caret after "he", and the l makes
    /// "hello". End and Backspace leave "hell", Home and Delete leave "ell", and H makes "Hell"
    /// with the caret at 1. Three steps right reach the end for the "!".
    /// </summary>
    [Fact]
    public void Typing_goes_to_the_focused_field_and_edits_at_the_caret()
    {
        var f = new Fixture();
        f.Type("ignored");
        Assert.Equal("", f.Field.Text);

        f.ClickField(f.Field);
        Assert.True(f.Field.IsFocused);
        f.Type("helo");
        f.Keys(Key.Left, Key.Left);
        f.Type("l");
        f.Keys(Key.End, Key.Backspace);
        f.Keys(Key.Home, Key.Delete);
        f.Type("H");
        f.Keys(Key.Right, Key.Right, Key.Right);
        f.Type("!");

        Assert.Equal("Hell!", f.Field.Text);
        Assert.Equal("Hell!", f.Field.TextComponent!.Value);
        // The placeholder is hidden as soon as the field holds text.
        Assert.False(f.Field.Placeholder!.Enabled);
        Assert.Equal("", f.Second.Text);
    }

    [Fact]
    public void Enter_submits_and_escape_cancels_and_both_give_up_the_focus()
    {
        var f = new Fixture();
        f.ClickField(f.Field);
        f.Type("a@b.pl");
        f.Keys(Key.Enter);
        Assert.False(f.Field.IsFocused);

        f.ClickField(f.Field);
        f.Keys(Key.Escape);

        // Change events are filtered out because typing raises them too. Escape after refocusing
        // reports the text as it stood, and does not clear it.
        Assert.Equal(["submit:a@b.pl", "cancel:a@b.pl"], f.Events.Where(e => !e.StartsWith("changed", StringComparison.Ordinal)));
        Assert.Null(f.Loop.Input.Focused);
    }

    [Fact]
    public void Paste_inserts_the_clipboard_on_one_line_within_the_limit()
    {
        var f = new Fixture(limit: 8);
        f.Loop.Clipboard.SetText("ab\ncdefghijk");
        f.ClickField(f.Field);
        f.Type("x");
        // Control has to be held while V is tapped; both happen before the tick, so the order
        // within the frame matters.
        f.Loop.Input.KeyDown(Key.LeftControl);
        f.Loop.Input.Tap(Key.V);
        f.Loop.Input.KeyUp(Key.LeftControl);
        f.Loop.Tick(0.016f);

        // The line break becomes a space, and the paste is cut rather than refused: 1 character
        // typed plus 7 pasted fill the limit of 8.
        Assert.Equal("xab cdef", f.Field.Text);
        f.Type("z");
        Assert.Equal("xab cdef", f.Field.Text);
    }

    [Fact]
    public void Password_is_masked_and_tab_moves_the_focus_on()
    {
        var f = new Fixture();
        f.ClickField(f.Field);
        f.Keys(Key.Tab);
        Assert.Same(f.Second, f.Loop.Input.Focused);

        f.Type("tajne");

        Assert.Equal("tajne", f.Second.Text);
        // Only the displayed text is masked, with one star for each of the 5 characters; Text
        // keeps what was typed.
        Assert.Equal("*****", f.Second.TextComponent!.Value);
        // With two fields in the scene, Tab on the last one wraps round to the first.
        f.Keys(Key.Tab);
        Assert.Same(f.Field, f.Loop.Input.Focused);
    }

    [Fact]
    public void Clicking_elsewhere_drops_the_focus_and_the_caret_blinks_while_focused()
    {
        var f = new Fixture();
        f.ClickField(f.Field);
        var visible = new List<bool>();
        // 120 frames of 1/60 s cover two seconds, so the caret must be seen both shown and hidden
        // within that time.
        for (var i = 0; i < 120; i++)
        {
            f.Loop.Tick(1 / 60f);
            visible.Add(f.Field.CaretVisible);
        }
        Assert.Contains(true, visible);
        Assert.Contains(false, visible);

        f.Loop.Input.Click(new Vector2(5, 5));
        f.Loop.Tick(0.016f);
        Assert.False(f.Field.IsFocused);
        Assert.False(f.Field.CaretVisible);
    }

    [Fact]
    public void Number_field_keeps_digits_and_a_leading_minus()
    {
        var f = new Fixture(ContentType.IntegerNumber);
        f.ClickField(f.Field);
        // The letter is dropped, and so is the second minus, because it does not stand at the
        // start.
        f.Type("-1a2-3");
        Assert.Equal("-123", f.Field.Text);
    }
}

public class InputFieldScrollTests
{
    [Fact]
    public void Long_text_scrolls_so_the_caret_stays_in_view()
    {
        var loop = new GameLoop();
        var node = new Node("Field", loop.Scene.UiRoot);
        node.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(220, 60));
        node.AddComponent<Image>();
        var textNode = new Node("Text", node);
        textNode.Rect.Stretch(10, 0, 10, 0);
        var field = node.AddComponent<InputField>();
        field.TextComponent = textNode.AddComponent<Text>();
        field.TextComponent.FontSize = 20;
        loop.Tick(0.016f);
        // Focuses the field without a click, so the typed text below reaches it.
        field.ActivateInputField();

        // 200 px wide, 10 px a character: 20 characters fit.
        loop.Input.TypeText("abcdefghijklmnopqrstuvwxyz");
        loop.Tick(0.016f);
        // Typing leaves the caret at the end, so the last 20 of the 26 letters show and a to f are
        // scrolled out.
        Assert.Equal("ghijklmnopqrstuvwxyz", field.TextComponent.Value);

        // One step for each letter brings the caret to the start, and the view follows it back to
        // a.
        for (var i = 0; i < 26; i++)
            loop.Input.Tap(Key.Left);
        loop.Tick(0.016f);
        Assert.Equal("abcdefghijklmnopqrst", field.TextComponent.Value);

        loop.Input.Tap(Key.End);
        for (var i = 0; i < 10; i++)
            loop.Input.Tap(Key.Backspace);
        loop.Tick(0.016f);
        // With 16 letters left the text fits again, so the view must return to the start instead
        // of staying scrolled.
        Assert.Equal("abcdefghijklmnop", field.TextComponent.Value);
        Assert.Equal("abcdefghijklmnop", field.Text);
    }
}
