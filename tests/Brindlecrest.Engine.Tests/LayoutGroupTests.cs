/*
 * Checks the positions and sizes that layout groups give their children, and the height a
 * ContentSizeFitter derives from them. The tests build a small tree under the UI root, trigger the
 * layout with LayoutRebuilder.ForceUpdate or a loop tick, and read the outcome. Cell turns a
 * child's rectangle into distances from the group's top-left corner, so the expected values can be
 * worked out by adding padding, sizes and spacing.
 */
using System.Numerics;

namespace Brindlecrest.Engine.Tests;

public class LayoutGroupTests
{
    private static Node Box(Node parent, string name, Vector2 size)
    {
        var n = new Node(name, parent);
        n.Rect.SizeDelta = size;
        return n;
    }

    // Child rect in the group's space: (left, top) measured from the group's top-left, y down, and its size.
    private static (float Left, float Top, float W, float H) Cell(Node child)
    {
        var group = child.Parent!.Rect.Rect;
        var r = child.Rect.Rect;
        var p = child.LocalPosition;
        return (p.X + r.XMin - group.XMin, group.YMax - (p.Y + r.YMax), r.Width, r.Height);
    }

    [Fact]
    public void Vertical_list_stacks_rows_and_the_fitter_grows_the_content()
    {
        var loop = new GameLoop();
        var content = new Node("Content", loop.Scene.UiRoot);
        content.Rect.AnchorMin = new Vector2(0, 1);
        content.Rect.AnchorMax = new Vector2(0, 1);
        content.Rect.Pivot = new Vector2(0, 1);
        content.Rect.SizeDelta = new Vector2(400, 0);
        var group = content.AddComponent<VerticalLayoutGroup>();
        group.Padding = new Padding(10, 10, 5, 5);
        group.Spacing = 4;
        group.ChildControlWidth = true;
        group.ChildForceExpandWidth = true;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var rows = Enumerable.Range(0, 3).Select(i => Box(content, "Row" + i, new Vector2(50, 40))).ToList();
        // An inactive child takes neither a row nor spacing; otherwise the content would be 44
        // taller.
        var hidden = Box(content, "Hidden", new Vector2(50, 40));
        hidden.SetActive(false);

        LayoutRebuilder.ForceUpdate();

        // Rows are 400 - 10 - 10 = 380 wide, and each starts 40 + 4 = 44 below the one before: 5,
        // 49, 93.
        Assert.Equal((10f, 5f, 380f, 40f), Cell(rows[0]));
        Assert.Equal((10f, 49f, 380f, 40f), Cell(rows[1]));
        Assert.Equal((10f, 93f, 380f, 40f), Cell(rows[2]));
        Assert.Equal(5 + 3 * 40 + 2 * 4 + 5, content.Rect.Height);

        // No forced update follows: adding a child must mark the layout as outdated so that the
        // next tick redoes it.
        Node.Clone(rows[0], content);
        loop.Tick(0.016f);
        Assert.Equal(5 + 4 * 40 + 3 * 4 + 5, content.Rect.Height);
    }

    [Fact]
    public void Horizontal_group_shares_extra_room_by_flexible_width()
    {
        var loop = new GameLoop();
        var bar = new Node("Bar", loop.Scene.UiRoot);
        bar.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(600, 100));
        var group = bar.AddComponent<HorizontalLayoutGroup>();
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        group.Spacing = 10;
        var fixedBox = Box(bar, "Icon", default);
        var e = fixedBox.AddComponent<LayoutElement>();
        e.PreferredWidth = 100;
        e.MinHeight = 30;
        e.PreferredHeight = 60;
        var a = Box(bar, "A", default);
        a.AddComponent<LayoutElement>().FlexibleWidth = 1;
        var b = Box(bar, "B", default);
        b.AddComponent<LayoutElement>().FlexibleWidth = 3;

        LayoutRebuilder.ForceUpdate();

        // Of 600, the icon takes 100 and the two gaps 20, which leaves 480 to share 1 to 3: 120
        // for A and 360 for B. The icon gets its preferred height of 60 as the bar has room for
        // it, while A and B ask for no height and get 0.
        Assert.Equal((0f, 0f, 100f, 60f), Cell(fixedBox));
        Assert.Equal((110f, 0f, 120f, 0f), Cell(a));
        Assert.Equal((240f, 0f, 360f, 0f), Cell(b));
    }

    [Fact]
    public void Grid_fills_rows_then_wraps_and_reports_its_height()
    {
        var loop = new GameLoop();
        var grid = new Node("Grid", loop.Scene.UiRoot);
        // Three cells need 3 * 100 + 2 * 10 = 320 and fit in 330, while a fourth would need 430.
        // Seven cells therefore make three rows, the last holding one cell.
        grid.Rect.Place(new Vector2(0, 1), new Vector2(330, 0));
        var g = grid.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 50);
        g.Spacing = new Vector2(10, 20);
        grid.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var cells = Enumerable.Range(0, 7).Select(i => Box(grid, "C" + i, default)).ToList();

        LayoutRebuilder.ForceUpdate();

        Assert.Equal((0f, 0f, 100f, 50f), Cell(cells[0]));
        Assert.Equal((220f, 0f, 100f, 50f), Cell(cells[2]));
        Assert.Equal((0f, 70f, 100f, 50f), Cell(cells[3]));
        Assert.Equal((0f, 140f, 100f, 50f), Cell(cells[6]));
        Assert.Equal(3 * 50 + 2 * 20, grid.Rect.Height);
    }

    [Fact]
    public void Infinite_sizes_from_a_division_by_zero_do_not_break_the_frame()
    {
        var loop = new GameLoop();
        var row = new Node("Row", loop.Scene.UiRoot);
        row.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 100));
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.ChildControlWidth = true;
        var child = Box(row, "Child", default);
        var element = child.AddComponent<LayoutElement>();
        // Dividing a float by zero gives infinity and does not throw, so the bad value reaches the
        // layout unnoticed.
        element.MinWidth = 300f / 0;
        element.MinHeight = float.NaN;

        var errors = new List<string>();
        // The writer is static, so it must be put back even when the tick throws, or later log
        // lines would end up in this list.
        EngineLog.Writer = (level, line) => errors.Add(line);
        try
        {
            loop.Tick(0.016f);
        }
        finally
        {
            EngineLog.Writer = EngineLog.StandardError;
        }

        // An infinite minimum counts as no width at all, instead of spreading into positions and
        // sizes.
        Assert.Equal(0, child.Rect.Width);
        Assert.Empty(errors);
    }

    [Fact]
    public void Wrapped_text_reports_its_height_to_the_list()
    {
        var loop = new GameLoop();
        var content = new Node("Content", loop.Scene.UiRoot);
        content.Rect.Place(new Vector2(0, 1), new Vector2(200, 0));
        var group = content.AddComponent<VerticalLayoutGroup>();
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var label = new Node("Label", content).AddComponent<Text>();
        label.FontSize = 20;
        // 10 px per character: "aaaa bbbb cccc" wraps to two lines in 200 px ("aaaa bbbb " is 100).
        label.Value = "aaaaaaaaa bbbbbbbbb cccc";

        LayoutRebuilder.ForceUpdate();

        Assert.Equal(200, label.Node.Rect.Width);
        // At font size 20 a line is 24 high. The width has to be settled before the height, since
        // the number of lines depends on it.
        Assert.Equal(2 * 24, content.Rect.Height);
    }
}
