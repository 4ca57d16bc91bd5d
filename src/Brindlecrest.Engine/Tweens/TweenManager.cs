namespace Brindlecrest.Engine;

/// <summary>The running tweens of one loop, advanced once per frame on scaled frame time.</summary>
public sealed class TweenManager
{
    private readonly List<Tween> _active = [];

    public int Count => _active.Count;

    internal T Add<T>(T tween) where T : Tween
    {
        _active.Add(tween);
        return tween;
    }

    internal void Detach(Tween tween) => _active.Remove(tween);

    internal void Advance(float dt)
    {
        if (_active.Count == 0)
            return;
        foreach (var tween in _active.ToArray())
        {
            bool finished;
            try
            {
                finished = tween.Owner != null || tween.Advance(dt);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, $"Tween of {tween.Target?.ToString() ?? "nothing"}");
                tween.Kill();
                finished = true;
            }
            if (finished)
                _active.Remove(tween);
        }
    }

    /// <summary>Stops every running tween that changes <paramref name="target"/> (or, for a node, one of its components), where it stands.</summary>
    public int Kill(object target, bool complete = false)
    {
        var killed = 0;
        foreach (var tween in _active.ToArray())
        {
            if (tween.IsPlaying && tween.Affects(target))
            {
                tween.Kill(complete);
                killed++;
            }
        }
        _active.RemoveAll(t => !t.IsPlaying);
        return killed;
    }

    internal void KillTree(Node root)
    {
        foreach (var tween in _active)
        {
            if (tween.Target is Node n && n.IsChildOf(root) || tween.Target is Component c && c.Node.IsChildOf(root))
                tween.Kill();
        }
        _active.RemoveAll(t => !t.IsPlaying);
    }

    public void KillAll()
    {
        foreach (var tween in _active)
            tween.Kill();
        _active.Clear();
    }

    public bool IsTweening(object target) => _active.Any(t => t.IsPlaying && t.Affects(target));

    /// <summary>Whether a running tween changes <paramref name="node"/> or one of its ancestors, which carry it along.</summary>
    public bool IsAnimated(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            if (IsTweening(n))
                return true;
        }
        return false;
    }
}
