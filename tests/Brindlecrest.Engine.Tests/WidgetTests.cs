/*
 * Checks the UI widgets from input to drawing: scroll views, toggles, sliders, buttons, text,
 * images and canvas groups. A typical test builds nodes under the UI root of a 1920 x 1080
 * GameLoop, sends pointer events through loop.Input and calls Tick, then reads the widget's state
 * or the quads and texts that the RecordingRenderer kept from the frame. Expected positions are in
 * screen pixels with y pointing down. Text widths follow from the approximate font metrics, so
 * they can be worked out by hand.
 */
using System.Numerics;

namespace Brindlecrest.Engine.Tests;

public class WidgetTests
{
    /// <summary>
    /// Builds a 400 x 300 scroll view in the middle of the screen, x 760 to 1160 and y 390 to 690,
    /// with rows 100 high. The content hangs from the viewport's top edge, and the fitter sets its
    /// height from the rows, so ten rows give 1000. The closing Tick runs the layout; sizes read
    /// before it would not be valid.
    /// </summary>
    private static (GameLoop Loop, ScrollView Scroll, Node Content) ScrollList(int rows)
    {
        var loop = new GameLoop();
        var view = new Node("ScrollView", loop.Scene.UiRoot);
        view.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 300));
        view.AddComponent<Image>();
        var viewport = new Node("Viewport", view);
        viewport.Rect.Stretch();
        var content = new Node("Content", viewport);
        content.Rect.AnchorMin = new Vector2(0, 1);
        content.Rect.AnchorMax = new Vector2(1, 1);
        content.Rect.Pivot = new Vector2(0.5f, 1);
        content.Rect.SizeDelta = Vector2.Zero;
        content.AddComponent<VerticalLayoutGroup>();
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < rows; i++)
        {
            var row = new Node("Row" + i, content);
            row.Rect.SizeDelta = new Vector2(400, 100);
            row.AddComponent<Image>();
            row.AddComponent<Button>();
        }
        var scroll = view.AddComponent<ScrollView>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        loop.Tick(0.016f);
        return (loop, scroll, content);
    }

    [Fact]
    public void Scroll_view_starts_at_the_top_and_wheel_and_drag_move_within_bounds()
    {
        var (loop, scroll, content) = ScrollList(10);
        // With inertia the content could glide on after the release, and the exact positions below
        // would not hold.
        scroll.Inertia = false;
        Assert.Equal(1000, content.Rect.Height);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        loop.Input.PointerMove(new Vector2(960, 540));
        loop.Input.Wheel(-2);
        loop.Tick(0.016f);
        // Two notches down move the content up by 120, which is 60 a notch.
        Assert.Equal(120, content.Rect.AnchoredPosition.Y, 2);

        loop.Input.Wheel(100);
        loop.Tick(0.016f);
        // A hundred notches up would go far past the start, so this shows the clamp at the top.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        // Drag up by 200 screen pixels (1:1 at 1920 x 1080): the content follows and the row under the pointer is not clicked.
        var clicked = 0;
        content.GetChild(1).GetComponent<Button>()!.OnClick.AddListener(() => clicked++);
        // The pointer is at y 540, inside row 1, which covers 490 to 590. It ends at 340, above
        // the viewport, and the drag still counts in full because it began inside.
        loop.Input.PointerDown();
        for (var i = 1; i <= 4; i++)
            loop.Input.PointerMove(new Vector2(960, 540 - 50 * i));
        loop.Input.PointerUp();
        loop.Tick(0.016f);
        Assert.Equal(200, content.Rect.AnchoredPosition.Y, 2);
        Assert.Equal(0, clicked);

        scroll.VerticalNormalizedPosition = 0;
        // The content is 1000 high and the viewport 300, so 700 is the furthest offset. Setting
        // the property moves the content immediately, without a frame in between.
        Assert.Equal(700, content.Rect.AnchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Scroll_view_leaves_the_axis_it_does_not_scroll_alone()
    {
        var (loop, scroll, content) = ScrollList(10);
        content.Rect.AnchorMin = new Vector2(0.5f, 1);
        content.Rect.AnchorMax = new Vector2(0.5f, 1);
        content.Rect.SizeDelta = new Vector2(200, content.Rect.SizeDelta.Y);
        // An x offset that the layout did not choose. A scroll view that clamped both axes would
        // pull it back to 0.
        content.Rect.AnchoredPosition = new Vector2(30, 0);

        loop.Tick(0.016f);

        Assert.Equal(30, content.Rect.AnchoredPosition.X);
        Assert.False(scroll.Horizontal);
    }

    [Fact]
    public void Scroll_view_clips_its_content_and_rows_outside_take_no_clicks()
    {
        var (loop, scroll, content) = ScrollList(10);
        // The mask belongs on the viewport, so that parts of the scroll view outside it, such as a
        // scrollbar, are not cut off.
        Assert.NotNull(scroll.Viewport!.GetComponent<RectMask>());
        Assert.Null(scroll.Node.GetComponent<RectMask>());
        var renderer = (RecordingRenderer)loop.Renderer;
        var push = renderer.Commands.OfType<ClipPush>().Single();
        // The centre (960, 540) less half the size gives the corner (760, 390).
        Assert.Equal(new RectF(760, 390, 400, 300), push.Rect);

        var clicks = new List<int>();
        for (var i = 0; i < 10; i++)
        {
            // Each listener needs its own copy: the loop variable is shared by all the lambdas,
            // and they would all report 10.
            var index = i;
            content.GetChild(i).GetComponent<Button>()!.OnClick.AddListener(() => clicks.Add(index));
        }
        // Row 4 would sit below the viewport's bottom edge (y 690 on screen).
        loop.Input.Click(new Vector2(960, 390 + 450));
        // This point is 150 below the viewport's top edge, inside row 1, the one click that must
        // arrive.
        loop.Input.Click(new Vector2(960, 390 + 150));
        loop.Tick(0.016f);
        Assert.Equal([1], clicks);
    }

    [Fact]
    public void Toggles_in_a_group_keep_one_on()
    {
        var loop = new GameLoop();
        var groupNode = new Node("Group", loop.Scene.UiRoot);
        var group = groupNode.AddComponent<ToggleGroup>();
        // ToList matters here: the query creates nodes, and without it each later use of toggles
        // would build another three.
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var n = new Node("T" + i, groupNode);
            var check = new Node("Check", n).AddComponent<Image>();
            var t = n.AddComponent<Toggle>();
            t.Checkmark = check;
            t.Group = group;
            return t;
        }).ToList();
        var changes = new List<string>();
        toggles[0].OnValueChanged.AddListener(v => changes.Add("0:" + v));
        toggles[1].OnValueChanged.AddListener(v => changes.Add("1:" + v));

        toggles[0].IsOn = true;
        toggles[1].IsOn = true;
        // Switching off the last toggle that is on is refused, since the group does not allow an
        // empty choice. The value stays and no event is raised.
        toggles[1].IsOn = false;

        Assert.Equal([false, true, false], toggles.Select(t => t.IsOn));
        // Turning on the second toggle first switches off the first, so "0:False" comes before
        // "1:True".
        Assert.Equal(["0:True", "0:False", "1:True"], changes);
        Assert.False(toggles[0].Checkmark!.Enabled);
        Assert.True(toggles[1].Checkmark!.Enabled);
    }

    [Fact]
    public void Slider_follows_the_pointer_and_clamps()
    {
        var loop = new GameLoop();
        var node = new Node("Slider", loop.Scene.UiRoot);
        // Centred and 1000 wide, the slider starts at x 460, so the offsets used below are
        // thousandths of its range.
        node.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(1000, 40));
        node.AddComponent<Image>();
        var fill = new Node("Fill", node);
        fill.Rect.Stretch();
        var slider = node.AddComponent<Slider>();
        slider.Min = 10;
        slider.Max = 20;
        slider.WholeNumbers = true;
        slider.FillRect = fill;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        loop.Tick(0.016f);

        loop.Input.PointerMove(new Vector2(460 + 250, 540));
        loop.Input.PointerDown();
        loop.Input.PointerMove(new Vector2(460 + 730, 540));
        loop.Input.PointerMove(new Vector2(3000, 540));
        loop.Input.PointerUp();
        loop.Tick(0.016f);

        // The press at 250 gives 10 + 0.25 * 10 = 12.5, which must round up to 13; rounding halves
        // to even would give 12. The drag to 730 gives 17.3 and so 17, and x 3000 lies beyond the
        // end and is clamped to 20. The press alone already sets a value.
        Assert.Equal([13f, 17f, 20f], values);
        // The fill shows the value through its right anchor, so a full slider reaches 1.
        Assert.Equal(1f, fill.Rect.AnchorMax.X);
    }

    /// <summary>
    /// Takes the colour of the one drawn quad after a frame in each state. The image is white, so
    /// the quad's tint equals the button's colour for that state.
    /// </summary>
    [Fact]
    public void Button_tints_on_hover_and_press_and_looks_disabled()
    {
        var loop = new GameLoop();
        var node = new Node("Btn", loop.Scene.UiRoot);
        node.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 100));
        var image = node.AddComponent<Image>();
        var button = node.AddComponent<Button>();
        var renderer = (RecordingRenderer)loop.Renderer;

        loop.Tick(0.016f);
        var normal = renderer.Quads.Single().Tint;
        loop.Input.PointerMove(new Vector2(960, 540));
        loop.Tick(0.016f);
        var hover = renderer.Quads.Single().Tint;
        loop.Input.PointerDown();
        loop.Tick(0.016f);
        var pressed = renderer.Quads.Single().Tint;
        loop.Input.PointerUp();
        // The pointer is still over the button, so this also shows that disabled wins over hover.
        button.Interactable = false;
        loop.Tick(0.016f);
        var disabled = renderer.Quads.Single().Tint;

        Assert.Equal(button.NormalColor, normal);
        Assert.Equal(button.HighlightedColor, hover);
        Assert.Equal(button.PressedColor, pressed);
        Assert.Equal(button.DisabledColor, disabled);
        // The tint is applied when drawing and not stored in the image, so the colour set by the
        // game survives the state changes.
        Assert.Equal(Color.White, image.Color);
    }

    [Fact]
    public void Button_can_swap_pictures_for_hover_press_and_disabled()
    {
        var loop = new GameLoop();
        var node = new Node("Btn", loop.Scene.UiRoot);
        node.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 100));
        var normal = new Picture("green", 64, 32);
        node.AddComponent<Image>().Picture = normal;
        var button = node.AddComponent<Button>();
        button.Transition = Transition.PictureSwap;
        button.HighlightedPicture = new Picture("green_hover", 64, 32);
        button.PressedPicture = new Picture("green_pressed", 64, 32);
        button.DisabledPicture = new Picture("disabled", 64, 32);
        var renderer = (RecordingRenderer)loop.Renderer;
        var shown = new List<string>();
        // Draws one frame and notes the picture's name. The white tint checks that swapping
        // pictures replaces the colour tint instead of adding to it.
        void Frame()
        {
            loop.Tick(0.016f);
            var quad = renderer.Quads.Single();
            shown.Add(quad.Picture!.Name);
            Assert.Equal(Color.White, quad.Tint);
        }

        Frame();
        loop.Input.PointerMove(new Vector2(960, 540));
        Frame();
        loop.Input.PointerDown();
        Frame();
        loop.Input.PointerUp();
        // Leaves the button, which covers x 860 to 1060, so the normal picture has to return after
        // the release.
        loop.Input.PointerMove(new Vector2(10, 10));
        Frame();
        button.Interactable = false;
        Frame();

        Assert.Equal(["green", "green_hover", "green_pressed", "green", "disabled"], shown);
    }

    [Fact]
    public void Text_wraps_aligns_and_draws_bold_runs()
    {
        var loop = new GameLoop();
        var node = new Node("Label", loop.Scene.UiRoot);
        node.Rect.Place(new Vector2(0, 1), new Vector2(200, 100));
        var text = node.AddComponent<Text>();
        text.FontSize = 20;
        text.Alignment = TextAlign.UpperRight;
        // The line break splits this into two runs, and the space after it is kept, so the second
        // line is eight characters long and 80 px wide.
        text.Value = "<b>Ala</b>\n ma kota";

        loop.Tick(0.016f);
        var runs = ((RecordingRenderer)loop.Renderer).Texts.ToList();

        Assert.Equal("Ala ma kota", text.PlainText.Replace("\n ", " "));
        Assert.Equal([("Ala", true), (" ma kota", false)], runs.Select(r => (r.Text, r.Bold)));
        // Bold is 11 px a character, regular 10; right-aligned in a 200-wide box at the top-left corner.
        Assert.Equal(new Vector2(200 - 33, 0), runs[0].Position);
        // The second line starts 24 px down, which is 1.2 times the font size of 20.
        Assert.Equal(new Vector2(200 - 80, 24), runs[1].Position);
    }

    // A 200 x 100 box at the screen's top-left; "abcd" is 40 x 24 at size 20.
    [Theory]
    [InlineData(TextAlign.UpperLeft, 0f, 0f)]
    [InlineData(TextAlign.UpperCenter, 80f, 0f)]
    [InlineData(TextAlign.UpperRight, 160f, 0f)]
    [InlineData(TextAlign.MiddleLeft, 0f, 38f)]
    [InlineData(TextAlign.MiddleCenter, 80f, 38f)]
    [InlineData(TextAlign.MiddleRight, 160f, 38f)]
    [InlineData(TextAlign.LowerLeft, 0f, 76f)]
    [InlineData(TextAlign.LowerCenter, 80f, 76f)]
    [InlineData(TextAlign.LowerRight, 160f, 76f)]
    public void Text_aligns_nine_ways(TextAlign align, float x, float y)
    {
        var loop = new GameLoop();
        var node = new Node("Label", loop.Scene.UiRoot);
        node.Rect.Place(new Vector2(0, 1), new Vector2(200, 100));
        var text = node.AddComponent<Text>();
        text.FontSize = 20;
        text.Alignment = align;
        text.Value = "abcd";

        loop.Tick(0.016f);

        // Centred positions are half the free space, (200 - 40) / 2 = 80 and (100 - 24) / 2 = 38;
        // right and lower ones use all of it, 160 and 76.
        Assert.Equal(new Vector2(x, y), ((RecordingRenderer)loop.Renderer).Texts.Single().Position);
    }

    [Fact]
    public void Truncated_text_draws_only_the_lines_that_fit()
    {
        var loop = new GameLoop();
        var node = new Node("Label", loop.Scene.UiRoot);
        // At size 20 a line is 24 px high, so 50 px hold two lines, 48 px, and not a third.
        node.Rect.Place(new Vector2(0, 1), new Vector2(200, 50));
        var text = node.AddComponent<Text>();
        text.FontSize = 20;
        text.Value = "one\ntwo\nthree";

        loop.Tick(0.016f);
        // Without truncation the text runs over its box and all the lines are drawn.
        Assert.Equal(3, ((RecordingRenderer)loop.Renderer).Texts.Count());

        text.Overflow = TextOverflow.Truncate;
        loop.Tick(0.016f);
        Assert.Equal(["one", "two"], ((RecordingRenderer)loop.Renderer).Texts.Select(t => t.Text));
    }

    // At 0.5 em a letter of 20 px is 10 px wide: 100 px hold ten letters, the ellipsis counted; a space before it goes.
    [Theory]
    [InlineData("Ada", "Ada")]
    [InlineData("Tenletters", "Tenletters")]
    [InlineData("Flea Market Fran", "Flea Mark…")]
    [InlineData("Flea Mar Fran", "Flea Mar…")]
    [InlineData("Two\nlines", "Two…")]
    public void A_cut_line_ends_in_an_ellipsis_and_fits_its_rect(string value, string shown)
    {
        var loop = new GameLoop();
        var node = new Node("Name", loop.Scene.UiRoot);
        node.Rect.Place(new Vector2(0, 1), new Vector2(100, 40));
        var text = node.AddComponent<Text>();
        text.FontSize = 20;
        text.Wrap = false;
        text.Overflow = TextOverflow.Ellipsis;
        text.Value = value.Replace("\\n", "\n");
        loop.Tick(0.016f);

        // A single run is expected even for the value with a line break, because 40 px hold one
        // line of 24. In "Flea Market Fran" nine letters and the ellipsis fill the 100 px. In
        // "Flea Mar Fran" the ninth character is a space, so it is dropped and the line is
        // shorter.
        var drawn = ((RecordingRenderer)loop.Renderer).Texts.Single();
        Assert.Equal(shown, drawn.Text);
        Assert.Equal(20, drawn.Size);
        Assert.True(loop.FontMetrics.MeasureWidth(null, drawn.Text, 20, false) <= 100);
    }

    [Fact]
    public void Bold_text_stays_bold_whatever_value_it_gets()
    {
        var loop = new GameLoop();
        var text = new Node("Name", loop.Scene.UiRoot).AddComponent<Text>();
        text.Node.Rect.SizeDelta = new Vector2(600, 100);
        text.Bold = true;
        // The closing tag in the middle ends just the tag's own bold, so " kota" must stay bold
        // through the property.
        text.Value = "Ala <b>ma</b> kota";
        loop.Tick(0.016f);

        var runs = ((RecordingRenderer)loop.Renderer).Texts.ToList();
        Assert.Equal("Ala ma kota", string.Concat(runs.Select(r => r.Text)));
        Assert.All(runs, r => Assert.True(r.Bold));
    }

    // Escaped text keeps every letter, tags and entities included, while the markup around it still styles.
    [Theory]
    [InlineData("</b><size=300>Mallory")]
    [InlineData("<b>bold</b> <color=#FF0000>red</color>")]
    [InlineData("a &lt; b &amp;&amp; <")]
    [InlineData("<<b>>&")]
    public void Escaped_text_draws_as_typed_inside_the_games_own_markup(string typed)
    {
        var metrics = new ApproximateFontMetrics();
        // The typed text is escaped before the game's bold tag is put around it. If one of its own
        // tags were obeyed, the line would break into more runs than these two, lose characters,
        // or get a colour.
        var lines = TextLayout.Lay("<b>" + TextLayout.Escape(typed) + "</b> said", true, null, 20, 0, false, metrics);

        var runs = lines.Single().Runs;
        Assert.Equal(typed + " said", string.Concat(runs.Select(r => r.Text)));
        Assert.Equal([true, false], runs.Select(r => r.Bold));
        Assert.All(runs, r => Assert.Null(r.Color));
        // Escaping must also be reversible through StripTags, which has to give back exactly what
        // was typed.
        Assert.Equal(typed, TextLayout.StripTags(TextLayout.Escape(typed)));
    }

    [Fact]
    public void Words_wider_than_the_line_are_cut_and_best_fit_shrinks_to_fit()
    {
        var metrics = new ApproximateFontMetrics();
        var lines = TextLayout.Lay("to jest bardzodlugiesłowo tak", false, null, 20, 100, true, metrics);
        // At 10 px a letter, 100 px hold ten. The 17-letter word does not start in the space left
        // after "to jest" but on a new line, where it is cut after ten letters. The remaining
        // seven and " tak" would need 110 px, so the last word moves down.
        Assert.Equal(["to jest", "bardzodlug", "iesłowo", "tak"], lines.Select(l => string.Concat(l.Runs.Select(r => r.Text))));
        Assert.All(lines, l => Assert.True(l.Width <= 100));

        var loop = new GameLoop();
        var node = new Node("Title", loop.Scene.UiRoot);
        node.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 40));
        var text = node.AddComponent<Text>();
        text.Value = "Brak połączenia z internetem";
        // At 40 px the title would need 28 * 20 = 560 px, so BestFit has to shrink it; with
        // wrapping off it cannot use a second line instead.
        text.FontSize = 40;
        text.BestFit = true;
        text.Wrap = false;
        loop.Tick(0.016f);

        // 28 characters at 0.5 em fit 300 px up to 21 px; 21 px lines are 25.2 px tall, within 40.
        Assert.Equal(21, text.UsedSize);
        Assert.Equal(21, ((RecordingRenderer)loop.Renderer).Texts.Single().Size);
    }

    /// <summary>
    /// A filled image cuts the target and the source by the same share, so the picture is cropped
    /// and not squeezed: a quarter of 200 is 50 and a quarter of 100 is 25. A simple image ignores
    /// the fill amount.
    /// </summary>
    [Theory]
    [InlineData(ImageType.Filled, 0.25f, 50f, 25f)]
    [InlineData(ImageType.Simple, 0.25f, 200f, 100f)]
    public void Filled_image_shows_a_share_of_its_picture(ImageType type, float fill, float destWidth, float sourceWidth)
    {
        var loop = new GameLoop();
        var node = new Node("Bar", loop.Scene.UiRoot);
        node.Rect.Place(new Vector2(0, 1), new Vector2(200, 20));
        var image = node.AddComponent<Image>();
        // The borders are set on purpose: they must not lead to nine-slice drawing unless the
        // image type asks for it.
        image.Picture = new Picture("bar", 100, 10) { Border = new Borders(4, 4, 4, 4) };
        image.Type = type;
        image.FillAmount = fill;

        loop.Tick(0.016f);
        var quad = ((RecordingRenderer)loop.Renderer).Quads.Single();

        Assert.Equal(destWidth, quad.Dest.Width, 3);
        Assert.Equal(sourceWidth, quad.Source.Width, 3);
        Assert.Equal(0, quad.Bounds.X, 3);
        Assert.False(quad.NineSlice);
    }

    [Fact]
    public void Sliced_image_asks_for_nine_slice_only_with_borders_scaled_like_the_ui()
    {
        // The UI is laid out for 1920 x 1080, so a 1280 x 720 window scales it by 2/3, and the
        // borders have to shrink by the same factor.
        var loop = new GameLoop(width: 1280, height: 720);
        var a = new Node("A", loop.Scene.UiRoot).AddComponent<Image>();
        a.Picture = new Picture("panel", 64, 64) { Border = new Borders(16, 16, 16, 16) };
        a.Type = ImageType.Sliced;
        var b = new Node("B", loop.Scene.UiRoot).AddComponent<Image>();
        // Has no border, so there is nothing to slice even though the type is Sliced.
        b.Picture = new Picture("plain", 64, 64);
        b.Type = ImageType.Sliced;

        loop.Tick(0.016f);

        var quads = ((RecordingRenderer)loop.Renderer).Quads.ToList();
        Assert.Equal([true, false], quads.Select(q => q.NineSlice));
        Assert.Equal(2f / 3f, quads[0].BorderScale, 4);
    }

    [Fact]
    public void Canvas_group_fades_its_subtree()
    {
        var loop = new GameLoop();
        var panel = new Node("Panel", loop.Scene.UiRoot);
        panel.AddComponent<CanvasGroup>().Alpha = 0.5f;
        new Node("Pic", panel).AddComponent<Image>().Color = new Color(1, 1, 1, 0.8f);

        loop.Tick(0.016f);

        // The group's alpha multiplies the image's own: 0.5 * 0.8 = 0.4.
        Assert.Equal(0.4f, ((RecordingRenderer)loop.Renderer).Quads.Single().Tint.A, 4);
    }
}

public class WidgetCloneTests
{
    /// <summary>
    /// Clones an inactive row with a scroll view, scrollbar, button and toggle group. References
    /// between its parts must lead to the copy's parts, settings must carry over, and listeners
    /// added from outside must stay with the template.
    /// </summary>
    [Fact]
    public void Cloned_widgets_work_on_their_own_parts_and_share_no_listeners()
    {
        var loop = new GameLoop();
        var template = new Node("Row", loop.Scene.UiRoot);
        template.SetActive(false);
        template.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 300));
        var view = template.AddComponent<ScrollView>();
        var bar = new Node("Bar", template);
        bar.Rect.Place(new Vector2(1, 0.5f), new Vector2(20, 300));
        var scrollbar = bar.AddComponent<Scrollbar>();
        view.VerticalScrollbar = scrollbar;
        var button = template.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var group = new Node("Group", template).AddComponent<ToggleGroup>();
        group.AllowSwitchOff = true;
        group.Enabled = false;

        var copy = Node.Clone(template, loop.Scene.UiRoot);

        var copyView = copy.GetComponent<ScrollView>()!;
        var copyBar = copy.Find("Bar")!.GetComponent<Scrollbar>()!;
        Assert.Same(copyBar, copyView.VerticalScrollbar);
        // The single listener is the copied scroll view's own link to its bar. Zero would mean
        // that dragging the bar scrolls nothing, and two that the link was made twice.
        Assert.Equal(1, copyBar.OnValueChanged.Count);
        // A listener carried over would make a click on the copy act for the template's row.
        Assert.Equal(0, copy.GetComponent<Button>()!.OnClick.Count);
        var copyGroup = copy.Find("Group")!.GetComponent<ToggleGroup>()!;
        Assert.True(copyGroup.AllowSwitchOff);
        Assert.False(copyGroup.Enabled);
        Assert.Equal(1, button.OnClick.Count);
    }
}
