/*
 * Checks small shared helpers on a bare GameLoop, without building the game's screens: random
 * picks, child counting and destruction, the pulse tween, two auto-size components and the URL
 * button. Ui hangs test nodes under the loop's UI root, and Run or a single Tick moves time on,
 * because tweens and layout components act only when a frame is ticked. Each test has its own
 * loop, so nodes don't carry over.
 */
using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Platform;

namespace Brindlecrest.Client.Tests.Core;

public sealed class SharedUtilitiesTests
{
    private const float Frame = 1 / 60f;
    private readonly GameLoop _loop = new();

    private Node Ui(string name, Node? parent = null) => new(name, parent ?? _loop.Scene.UiRoot);

    /// <summary>
    /// Rounds instead of truncating, as the float division may land just under a whole number: 0.75
    /// s is 45 frames and must not become 44.
    /// </summary>
    private void Run(float seconds)
    {
        for (int frames = (int)MathF.Round(seconds / Frame); frames > 0; frames--)
            _loop.Tick(Frame);
    }

    [Fact]
    public void RandomItem_picks_from_the_whole_list_and_refuses_an_empty_one()
    {
        Assert.Equal("only", new List<string> { "only" }.RandomItem());
        var seen = new HashSet<int>();
        int[] items = [1, 2, 3];
        // With 200 draws from three items the chance of missing one is about 3 × (2/3)^200, so a
        // failure here means a wrong range, not bad luck.
        for (int i = 0; i < 200; i++)
            seen.Add(items.RandomItem());
        Assert.Equal([1, 2, 3], seen.Order());

        var error = Assert.Throws<IndexOutOfRangeException>(() => new List<int>().RandomItem());
        Assert.Equal("Cannot select a random item from an empty list", error.Message);
    }

    [Fact]
    public void ChildCountActive_counts_the_childrens_own_flags()
    {
        var row = Ui("Row");
        // With the row off, its children are inactive in the scene. A and C still count by their
        // own flags, B does not, and the grandchild is no direct child, which gives 2.
        row.SetActive(false);
        Ui("A", row);
        Ui("B", row).SetActive(false);
        var c = Ui("C", row);
        Ui("Grandchild", c);

        Assert.Equal(2, GenericHelpers.ChildCountActive(row));
        Assert.Equal(0, GenericHelpers.ChildCountActive(Ui("Empty")));
    }

    [Fact]
    public void DestroyChildren_removes_direct_children_with_their_descendants_at_frame_end()
    {
        var list = Ui("Content");
        var row = Ui("Row", list);
        var label = Ui("Label", row);
        Ui("Hidden", list).SetActive(false);

        list.DestroyChildren();
        Assert.True(row.IsDestroyed);
        _loop.Tick(Frame);

        Assert.Equal(0, list.ChildCount);
        Assert.True(label.IsDestroyed);
        Assert.False(list.IsDestroyed);
    }

    [Fact]
    public void PingPong_grows_to_1_05_and_back_in_1_5_s_and_starts_over()
    {
        var button = Ui("WatchBtn");
        button.PingPong();

        Run(0.75f);
        Assert.Equal(1.05f, button.LocalScale.X, 3);
        Run(0.75f);
        Assert.Equal(1f, button.LocalScale.X, 3);
        Run(0.75f);
        Assert.Equal(1.05f, button.LocalScale.Y, 3);
        Assert.True(Tweens.IsTweening(button));
    }

    [Fact]
    public void PingPong_false_halfway_up_stops_every_pulse_where_it_stands()
    {
        var button = Ui("BuyBtn");
        // The pulse is started twice on one node, so the single stop below has to end both; one
        // left running would still move the scale.
        button.PingPong(true);
        button.PingPong();
        Run(0.3f);

        button.PingPong(false);
        float stopped = button.LocalScale.X;
        Run(1);

        // 0.3 s is inside the 0.75 s rise, so the scale has left 1 but not reached 1.05.
        Assert.InRange(stopped, 1.001f, 1.049f);
        Assert.Equal(stopped, button.LocalScale.X);
        Assert.False(Tweens.IsTweening(button));
    }

    [Fact]
    public void ContentAutoSize_copies_the_source_height_only_when_told_to()
    {
        var source = Ui("Text");
        source.Rect.SizeDelta = new Vector2(200, 730);
        var follower = Ui("Content");
        follower.Rect.SizeDelta = new Vector2(500, 100);
        var fit = follower.AddComponent<ContentAutoSize>();
        fit.rectTransform = source;

        _loop.Tick(Frame);
        Assert.Equal(new Vector2(500, 100), follower.Rect.Size);

        fit.control_height = true;
        _loop.Tick(Frame);
        Assert.Equal(new Vector2(500, 730), follower.Rect.Size);
    }

    /// <summary>
    /// Builds a row with the given number of active children and a 100 by 50 picture in the first.
    /// With 0 the item stays in the row but is switched off.
    /// </summary>
    private (LayoutElement Element, Node Row) RowItem(int activeItems, float rowWidth = 300)
    {
        var row = Ui("Row");
        row.Rect.SizeDelta = new Vector2(rowWidth, 200);
        var item = Ui("Item", row);
        item.SetActive(activeItems > 0);
        for (int i = 1; i < activeItems; i++)
            Ui($"Other{i}", row);
        var picture = Ui("Image", item);
        picture.Rect.SizeDelta = new Vector2(100, 50);
        // The sizing component lives outside the row so it keeps running when no item is active.
        var sizer = Ui("Sizer").AddComponent<LayoutElementAutoSize>();
        sizer.rectTransform = row;
        sizer.image = picture;
        return (sizer.GetComponent<LayoutElement>()!, row);
    }

    [Theory]
    [InlineData(2, 135f)]
    [InlineData(1, 300f)]
    [InlineData(3, 70f)]
    public void LayoutElementAutoSize_shares_the_row_between_active_items(int active, float minWidth)
    {
        // The expected widths fit 300 / n - 15 × (n - 1): 300 for one item, 150 - 15 = 135 for
        // two, 100 - 30 = 70 for three. The height is half the width because the picture is 100 by
        // 50.
        var (element, _) = RowItem(active);

        _loop.Tick(Frame);

        Assert.Equal(minWidth, element.MinWidth, 3);
        Assert.Equal(minWidth / 2, element.MinHeight, 3);
    }

    [Fact]
    public void LayoutElementAutoSize_without_active_items_stays_finite_and_the_frame_goes_on()
    {
        var (element, _) = RowItem(0);
        // Added after the sizer as a witness: its height becomes 42 only if the frame goes on past
        // a sizer that has no active item to divide by.
        var later = Ui("Later").AddComponent<ContentAutoSize>();
        var source = Ui("Source");
        source.Rect.SizeDelta = new Vector2(10, 42);
        later.rectTransform = source;
        later.control_height = true;

        _loop.Tick(Frame);

        Assert.Equal(300f, element.MinWidth);
        Assert.Equal(150f, element.MinHeight);
        Assert.Equal(42f, later.Node.Rect.Height);
    }

    [Fact]
    public void OpenURLAbility_opens_its_page_when_its_button_is_clicked()
    {
        var dir = Directory.CreateTempSubdirectory("brindlecrest-url-");
        try
        {
            var opened = new List<string>();
            // The opener only writes to a list, so no browser starts. The platform is disposed as
            // the try block ends, before finally deletes the directory it was given.
            using var platform = new PlatformServices(dir.FullName, FrameDispatch.For(_loop))
            {
                UrlOpener = new UrlOpener((_, url) => opened.Add(url)),
            };
            var node = new Node("PrivacyBtn");
            var button = node.AddComponent<Button>();
            node.AddComponent<OpenURLAbility>().url = "https://brindlecrest.example/privacy";
            node.SetParent(_loop.Scene.UiRoot);

            button.OnClick.Invoke();

            Assert.Equal(["https://brindlecrest.example/privacy"], opened);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
