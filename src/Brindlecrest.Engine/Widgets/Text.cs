using System.Numerics;

namespace Brindlecrest.Engine;

public enum TextAlign
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum TextOverflow
{
    /// <summary>Lines beyond the rect's height are still drawn.</summary>
    Overflow,
    /// <summary>Only lines that fit the rect's height are drawn.</summary>
    Truncate,
    /// <summary>One line; when it is wider than the rect it is cut behind "…" (a name in a small banner).</summary>
    Ellipsis,
}

/// <summary>A label: wraps to its rect's width, aligns in nine ways, understands &lt;b&gt; when rich.</summary>
public sealed class Text : Graphic, ILayoutSource
{
    // Layouts are kept per use: the unwrapped measure for preferred widths, the wrapped one for drawing, and the
    // best-fit size, so a text in a layout group is not laid out several times a frame.
    private readonly LineCache _measure = new();
    private readonly LineCache _wrapped = new();
    private (string Value, Vector2 Size, float FontSize, float Min, float Max, bool Wrap, bool Rich, bool Bold, FontAsset? Font, IFontMetrics Metrics) _fitKey;
    private float _fitSize = -1;
    private string _value = "";
    private List<TextLine>? _cut;
    private (List<TextLine>? Lines, float Width) _cutKey;

    private sealed class LineCache
    {
        private List<TextLine>? _lines;
        private (string Value, float Size, float Width, bool Wrap, bool Rich, bool Bold, FontAsset? Font, IFontMetrics? Metrics) _key;

        public List<TextLine> Get(Text t, float size, float width, bool wrap)
        {
            var key = (t.Value, size, width, wrap, t.RichText, t.Bold, t.Font, Metrics);
            if (_lines == null || key != _key)
            {
                _lines = TextLayout.Lay(t.Value, t.RichText, t.Font, size, width, wrap, Metrics, t.Bold);
                _key = key;
            }
            return _lines;
        }
    }

    /// <summary>What ends a line cut to fit.</summary>
    public const string Ellipsis = "…";

    public Text()
    {
        RaycastTarget = false;
        Color = Color.Black;
    }

    /// <summary>The text shown; null counts as empty.</summary>
    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    public FontAsset? Font { get; set; }

    public float FontSize { get; set; } = 32f;

    public TextAlign Alignment { get; set; } = TextAlign.UpperLeft;

    /// <summary>The whole text in the bold face, whatever the value; &lt;b&gt; tags bold parts of it.</summary>
    public bool Bold { get; set; }

    public bool Wrap { get; set; } = true;

    public bool RichText { get; set; } = true;

    public TextOverflow Overflow { get; set; } = TextOverflow.Overflow;

    // A text cut behind an ellipsis keeps to one line.
    private bool Wraps => Wrap && Overflow != TextOverflow.Ellipsis;

    /// <summary>Shrink the size (down to <see cref="MinFontSize"/>) until the text fits the rect.</summary>
    public bool BestFit { get; set; }

    public float MinFontSize { get; set; } = 10f;

    /// <summary>Largest size best fit may use; 0 means <see cref="FontSize"/>.</summary>
    public float MaxFontSize { get; set; }

    /// <summary>The text without tags.</summary>
    public string PlainText => RichText ? TextLayout.StripTags(Value) : Value;

    /// <summary>Font size used when last drawn (after best fit).</summary>
    public float UsedSize { get; private set; }

    private static IFontMetrics Metrics => GameLoop.Current?.FontMetrics ?? Fallback;

    private static readonly IFontMetrics Fallback = new ApproximateFontMetrics();

    /// <summary>Width of the longest line without wrapping.</summary>
    public float PreferredWidth => _measure.Get(this, FontSize, 0, false).Max(l => l.Width);

    /// <summary>Height of all lines wrapped at the current width.</summary>
    public float PreferredHeight => _wrapped.Get(this, FontSize, LocalRect.Width, Wrap).Count * Metrics.LineHeight(Font, FontSize);

    public float MinSize(int axis) => 0;

    public float PreferredSize(int axis) => axis == 0 ? PreferredWidth : PreferredHeight;

    public float FlexibleSize(int axis) => 0;

    public IReadOnlyList<TextLine> Layout(out float size)
    {
        var r = LocalRect;
        size = FontSize;
        if (BestFit)
        {
            var max = MaxFontSize > 0 ? MaxFontSize : FontSize;
            var key = (Value, r.Size, FontSize, MinFontSize, max, Wraps, RichText, Bold, Font, Metrics);
            if (key != _fitKey || _fitSize < 0)
            {
                _fitKey = key;
                _fitSize = MinFontSize;
                for (var s = max; s > MinFontSize; s -= 1f)
                {
                    var lines = Lines(s, r.Width, Wraps);
                    if (lines.Count * Metrics.LineHeight(Font, s) <= r.Height && lines.All(l => l.Width <= r.Width + 0.01f))
                    {
                        _fitSize = s;
                        break;
                    }
                }
            }
            size = _fitSize;
        }
        var laid = Lines(size, r.Width, Wraps);
        return Overflow == TextOverflow.Ellipsis ? Cut(laid, size, r.Width) : laid;
    }

    // The longest start of the first line that fits with the ellipsis after it; styling inside it is dropped.
    private List<TextLine> Cut(List<TextLine> lines, float size, float width)
    {
        if (lines.Count == 0 || (lines.Count == 1 && lines[0].Width <= width + 0.01f))
            return lines;
        if (_cut != null && _cutKey == (lines, width))
            return _cut;
        var first = lines[0];
        var plain = string.Concat(first.Runs.Select(run => run.Text));
        bool bold = Bold || first.Runs.Any(run => run.Bold);
        int low = 0, high = plain.Length;
        while (low < high)
        {
            int mid = (low + high + 1) / 2;
            if (Metrics.MeasureWidth(Font, plain[..mid].TrimEnd() + Ellipsis, size, bold) <= width + 0.01f)
                low = mid;
            else
                high = mid - 1;
        }
        var shown = plain[..low].TrimEnd() + Ellipsis;
        var w = Metrics.MeasureWidth(Font, shown, size, bold);
        _cut = [new TextLine([new TextRun(shown, bold, first.Runs.Count > 0 ? first.Runs[0].Color : null, 0, w)], w)];
        _cutKey = (lines, width);
        return _cut;
    }

    private List<TextLine> Lines(float size, float width, bool wrap) => _wrapped.Get(this, size, width, wrap);

    /// <summary>Top of the caret before character <paramref name="index"/> of the shown text, and its height, in local space.</summary>
    public (Vector2 TopLeft, float Height) CaretAt(int index)
    {
        var lines = Layout(out var size);
        var lineHeight = Metrics.LineHeight(Font, size);
        var r = LocalRect;
        var (top, _) = BlockTop(r, lines.Count, lineHeight);
        var remaining = System.Math.Max(0, index);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var chars = line.Runs.Sum(run => run.Text.Length);
            if (remaining <= chars || i == lines.Count - 1)
            {
                var prefix = string.Concat(line.Runs.Select(run => run.Text))[..System.Math.Min(remaining, chars)];
                var x = LineLeft(r, line.Width) + Metrics.MeasureWidth(Font, prefix, size, Bold);
                return (new Vector2(x, top - i * lineHeight), lineHeight);
            }
            remaining -= chars;
        }
        return (new Vector2(LineLeft(r, 0), top), lineHeight);
    }

    private (float Top, int Count) BlockTop(RectF r, int lineCount, float lineHeight)
    {
        var count = lineCount;
        if (Overflow == TextOverflow.Truncate)
            count = System.Math.Max(1, System.Math.Min(count, (int)MathF.Floor((r.Height + 0.01f) / lineHeight)));
        var blockHeight = count * lineHeight;
        var top = ((int)Alignment / 3) switch
        {
            0 => r.YMax,
            1 => r.Center.Y + blockHeight / 2,
            _ => r.YMin + blockHeight,
        };
        return (top, count);
    }

    private float LineLeft(RectF r, float width) => ((int)Alignment % 3) switch
    {
        0 => r.XMin,
        1 => r.Center.X - width / 2,
        _ => r.XMax - width,
    };

    public override void Draw(DrawContext ctx)
    {
        if (Value.Length == 0)
            return;
        var lines = Layout(out var size);
        UsedSize = size;
        var r = LocalRect;
        var lineHeight = ctx.Metrics.LineHeight(Font, size);
        var (top, count) = BlockTop(r, lines.Count, lineHeight);
        var color = DrawColor;
        for (var i = 0; i < count; i++)
        {
            var line = lines[i];
            var left = LineLeft(r, line.Width);
            var y = top - i * lineHeight;
            for (var j = 0; j < line.Runs.Count; j++)
            {
                var run = line.Runs[j];
                var c = run.Color is { } rc ? rc.WithAlpha(rc.A * color.A) : color;
                ctx.Text(run.Text, Font, size, new Vector2(left + run.X, y), c, run.Bold);
            }
        }
    }
}
