namespace Brindlecrest.Engine;

/// <summary>
/// Orders one frame's draws so that those of one texture run one after another, which lets the backend send them
/// in one call. A draw moves back to join the last run of its texture only past draws it does not overlap, so
/// the picture is the same as drawing in the order given. Nothing moves across a barrier (a change of clip).
/// </summary>
internal sealed class DrawBatcher
{
    /// <summary>How many runs back a draw looks for its texture; bounds the work on frames of many small draws.</summary>
    public const int Lookback = 48;

    private readonly List<Run> _runs = [];
    private readonly Stack<Run> _spare = new();
    private int _segmentStart;

    /// <summary>Runs in this frame so far: about the number of texture switches the backend makes.</summary>
    public int RunCount => _runs.Count;

    /// <summary>Adds draw number <paramref name="item"/> that uses texture <paramref name="key"/> and covers <paramref name="bounds"/> on screen.</summary>
    public void Add(int item, object key, RectF bounds)
    {
        var stop = Math.Max(_segmentStart, _runs.Count - Lookback);
        for (var i = _runs.Count - 1; i >= stop; i--)
        {
            var run = _runs[i];
            if (Equals(run.Key, key))
            {
                run.Append(item, bounds);
                return;
            }
            if (run.Overlaps(bounds))
                break;
        }
        var next = _spare.Count > 0 ? _spare.Pop() : new Run();
        next.Start(key, item, bounds);
        _runs.Add(next);
    }

    /// <summary>Adds draw number <paramref name="item"/> that nothing may move across (a clip change).</summary>
    public void AddBarrier(int item)
    {
        var run = _spare.Count > 0 ? _spare.Pop() : new Run();
        run.Start(this, item, default);
        _runs.Add(run);
        _segmentStart = _runs.Count;
    }

    /// <summary>The draws in the order to send them; empties the batcher for the next frame.</summary>
    public void Drain(List<int> order)
    {
        foreach (var run in _runs)
        {
            order.AddRange(run.Items);
            _spare.Push(run);
        }
        _runs.Clear();
        _segmentStart = 0;
    }

    private sealed class Run
    {
        private readonly List<RectF> _bounds = [];
        private RectF _union;

        public object Key { get; private set; } = "";

        public List<int> Items { get; } = [];

        public void Start(object key, int item, RectF bounds)
        {
            Key = key;
            Items.Clear();
            _bounds.Clear();
            Items.Add(item);
            _bounds.Add(bounds);
            _union = bounds;
        }

        public void Append(int item, RectF bounds)
        {
            Items.Add(item);
            _bounds.Add(bounds);
            _union = RectF.FromMinMax(System.Numerics.Vector2.Min(_union.Min, bounds.Min), System.Numerics.Vector2.Max(_union.Max, bounds.Max));
        }

        public bool Overlaps(RectF bounds)
        {
            if (!_union.Overlaps(bounds))
                return false;
            foreach (var b in _bounds)
            {
                if (b.Overlaps(bounds))
                    return true;
            }
            return false;
        }
    }
}
