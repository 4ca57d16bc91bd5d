using Brindlecrest.Client.Core;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Navigation;

namespace Brindlecrest.Client.Map;

/// <summary>
/// Sets the map car's speed once per trip, from the length of the first path found, so that the trip lasts about
/// <see cref="time"/> seconds: 0.9 × remaining distance ÷ trip time, so a full-speed trip takes the trip time ÷ 0.9.
/// </summary>
public sealed class AISpeedManager : Component
{
    public PathAgent? ai;

    /// <summary>Trip time in seconds; −1: no speed is set.</summary>
    public int time = -1;

    /// <summary>The speed of the current trip is set.</summary>
    public bool moved;

    public void SetSpeed(int time) => this.time = time;

    protected override void OnEnable()
    {
        ai = Node.Require<PathAgent>();
        ai.SearchingPath += SpeedStep;
    }

    protected override void OnDisable()
    {
        if (ai != null)
            ai.SearchingPath -= SpeedStep;
    }

    private void SpeedStep()
    {
        if (ai == null)
            return;
        float remaining = ai.RemainingDistance;
        if (!moved && ai.HasPath && remaining > 0 && time != -1)
        {
            moved = true;
            // A trip time of zero or less from the server would make the speed NaN and strand the car for good:
            // such a trip takes a second instead.
            float seconds = time > 0 ? time : 1f;
            ai.MaxSpeed = remaining / seconds + remaining * -0.1f / seconds;
        }
        if (ai.ReachedEndOfPath)
            moved = false;
    }
}
