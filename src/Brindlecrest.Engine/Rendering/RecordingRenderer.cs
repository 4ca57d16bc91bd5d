namespace Brindlecrest.Engine;

/// <summary>Keeps the commands of the last frame, for headless runs, tests and the benchmark.</summary>
public sealed class RecordingRenderer : IRenderer
{
    public List<object> Commands { get; } = [];

    public int FrameWidth { get; private set; }

    public int FrameHeight { get; private set; }

    /// <summary>Skip storing commands (the benchmark measures the walk, not the list).</summary>
    public bool CountOnly { get; set; }

    public int CommandCount { get; private set; }

    public IEnumerable<QuadCommand> Quads => Commands.OfType<QuadCommand>();

    public IEnumerable<TextCommand> Texts => Commands.OfType<TextCommand>();

    public void BeginFrame(int width, int height, Color clear)
    {
        Commands.Clear();
        CommandCount = 0;
        FrameWidth = width;
        FrameHeight = height;
    }

    public void DrawQuad(in QuadCommand quad)
    {
        CommandCount++;
        if (!CountOnly)
            Commands.Add(quad);
    }

    public void DrawText(in TextCommand text)
    {
        CommandCount++;
        if (!CountOnly)
            Commands.Add(text);
    }

    public void PushClip(RectF screenRect)
    {
        CommandCount++;
        if (!CountOnly)
            Commands.Add(new ClipPush(screenRect));
    }

    public void PopClip()
    {
        CommandCount++;
        if (!CountOnly)
            Commands.Add(new ClipPop());
    }

    public void EndFrame() { }

    /// <summary>The text of all runs, in draw order, joined by spaces.</summary>
    public string AllText => string.Join(" ", Texts.Select(t => t.Text));
}

public readonly record struct ClipPush(RectF Rect);

public readonly record struct ClipPop;
