namespace Brindlecrest.Engine;

/// <summary>
/// Tweens on one timeline: <see cref="Append"/> places a tween after everything so far, <see cref="Join"/> starts it
/// together with the last placed one, <see cref="Insert"/> at a given time. A restart loop puts every child back to
/// its start before replaying. Sequences run at constant speed and loop by restarting only.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(float Start, Tween Tween)> _items = [];
    private readonly TweenManager _manager;
    private float _lastStart;
    private float _time;

    internal Sequence(TweenManager manager)
    {
        _manager = manager;
        SetEase(Ease.Linear);
    }

    public override float Duration
    {
        get
        {
            var d = 0f;
            foreach (var (start, tween) in _items)
                d = System.Math.Max(d, start + tween.TotalDuration);
            return d;
        }
    }

    public Sequence Append(Tween tween) => Insert(Duration, tween);

    public Sequence Join(Tween tween)
    {
        Adopt(tween);
        _items.Add((_lastStart, tween));
        return this;
    }

    public Sequence Insert(float at, Tween tween)
    {
        Adopt(tween);
        _lastStart = at;
        _items.Add((at, tween));
        _items.Sort((a, b) => a.Start.CompareTo(b.Start));
        return this;
    }

    public Sequence AppendInterval(float seconds) => Append(new ValueTween(null, seconds, () => { }, _ => { }));

    public Sequence AppendCallback(Action action) => Append(new CallbackTween(action));

    public Sequence InsertCallback(float at, Action action) => Insert(at, new CallbackTween(action));

    private void Adopt(Tween tween)
    {
        if (tween.Owner != null)
            throw new InvalidOperationException("The tween already belongs to a sequence.");
        if (tween.Loops < 0)
            tween.SetLoops(1, tween.LoopType);
        _manager.Detach(tween);
        tween.Owner = this;
    }

    public override bool Affects(object target)
    {
        if (base.Affects(target))
            return true;
        foreach (var (_, tween) in _items)
            if (tween.Affects(target))
                return true;
        return false;
    }

    protected override void Begin() => _time = 0;

    protected override void Render(float t)
    {
        var now = t * Duration;
        if (now < _time)
            return;
        foreach (var (start, tween) in _items)
        {
            var after = now - start;
            if (after < 0 || !tween.IsPlaying)
                continue;
            var before = System.Math.Max(0, _time - start);
            tween.Advance(tween.HasBegun ? after - before : after);
        }
        _time = now;
    }

    protected override void Rewind()
    {
        for (var i = _items.Count - 1; i >= 0; i--)
            _items[i].Tween.ResetForReplay();
        _time = 0;
    }
}
