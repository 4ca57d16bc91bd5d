/*
 * Keeps one list of waiting routines that both passes of a frame share. Start runs a routine to
 * its first wait and lists it only if it is still waiting; each pass then steps those whose wait
 * is over. Stopping only marks a routine, and the end of the next pass removes it.
 */
using System.Collections;

namespace Brindlecrest.Engine;

/// <summary>Runs the routines of one loop: once per frame after Update, and once more at the end of the frame.</summary>
public sealed class RoutineScheduler(Func<long> frame)
{
    private readonly List<Routine> _routines = [];

    public int Count => _routines.Count;

    /// <summary>Starts a routine; it runs up to its first wait at once.</summary>
    public Routine Start(IEnumerator steps, Component? owner = null)
    {
        var routine = new Routine(steps, owner);
        if (owner != null && (owner.IsDestroyed || !owner.Node.ActiveInHierarchy))
        {
            EngineLog.Warning($"Routine of {owner.GetType().Name} not started: \"{owner.Node.Path}\" is inactive.");
            routine.Stop();
            return routine;
        }
        if (routine.Step(frame()))
            _routines.Add(routine);
        return routine;
    }

    public void StopAll(Component owner)
    {
        if (_routines.Count == 0)
            return;
        foreach (var r in _routines)
            if (r.Owner == owner)
                r.Stop();
    }

    internal void StepFrame(float dt) => Run(dt, false);

    internal void StepEndOfFrame() => Run(0, true);

    private void Run(float dt, bool endOfFrame)
    {
        if (_routines.Count == 0)
            return;
        var now = frame();
        // Steps can start routines and so grow the list, hence the copy; a newcomer is first
        // looked at in the next pass.
        foreach (var r in _routines.ToArray())
        {
            if (!r.IsRunning)
                continue;
            if (r.Owner is { } owner && (owner.IsDestroyed || !owner.Node.ActiveInHierarchy))
            {
                // An inactive owner ends the routine for good; reactivating the node does not
                // resume it.
                r.Stop();
                continue;
            }
            if (r.Ready(now, dt, endOfFrame))
                r.Step(now);
        }
        _routines.RemoveAll(r => !r.IsRunning);
    }
}
