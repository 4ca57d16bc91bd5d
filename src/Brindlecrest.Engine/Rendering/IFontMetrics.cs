namespace Brindlecrest.Engine;

/// <summary>Text measuring; the window backend measures with the real font, headless runs approximate.</summary>
public interface IFontMetrics
{
    /// <summary>Width of a single line of <paramref name="text"/> at <paramref name="size"/> pixels.</summary>
    float MeasureWidth(FontAsset? font, string text, float size, bool bold);

    /// <summary>Distance between baselines of consecutive lines.</summary>
    float LineHeight(FontAsset? font, float size);
}

/// <summary>Deterministic stand-in: every character is 0.5 em wide (0.55 bold), lines are 1.2 em.</summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    public float MeasureWidth(FontAsset? font, string text, float size, bool bold) => text.Length * size * (bold ? 0.55f : 0.5f);

    public float LineHeight(FontAsset? font, float size) => size * 1.2f;
}

/// <summary>The system clipboard, as the input field sees it.</summary>
public interface IClipboard
{
    string GetText();

    void SetText(string text);
}

public sealed class MemoryClipboard : IClipboard
{
    private string _text = "";

    public string GetText() => _text;

    public void SetText(string text) => _text = text;
}
