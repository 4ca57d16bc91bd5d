/*
 * Runs a car node with a path agent through a real game loop, frame by frame. The constructor
 * builds a map holding a scanned graph, a target and the car, whose destination setter points the
 * agent at the target. Tests then move the target, edit the graph or change the agent's settings,
 * tick the loop, and read the result from the car's position and the agent's path. No tick has run
 * when a test body starts, so changes made before the first tick shape the first search.
 */
using System.Numerics;
using Brindlecrest.Engine.Navigation;
using static Brindlecrest.Engine.Tests.Navigation.GridFixtures;

namespace Brindlecrest.Engine.Tests.Navigation;

public sealed class PathAgentTests
{
    private const float Frame = 1 / 60f;

    /// <summary>
    /// A wall in column 5 fills rows 2 to 4, between the car at (1, 3) and the target at (8, 3), so
    /// the straight line is blocked and the way leads over or under it.
    /// </summary>
    private static readonly string[] Field =
    [
        "##########",
        "##########",
        "#####.####",
        "#####.####",
        "#####.####",
        "##########",
    ];

    private readonly GameLoop _loop = new();
    private readonly Node _car;
    private readonly PathAgent _agent;
    private readonly Node _target;

    public PathAgentTests()
    {
        var map = new Node("Map", _loop.Scene.WorldRoot);
        var graph = map.AddComponent<GridGraph>();
        graph.Source = Cells(Field);
        graph.Scan();
        _target = new Node("Target", map) { Position = new Vector3(Centre(8, 3), 0) };
        _car = new Node("Car", map) { Position = new Vector3(Centre(1, 3), 0) };
        _agent = _car.AddComponent<PathAgent>();
        _agent.MaxSpeed = 6f;
        _car.AddComponent<DestinationSetter>().Target = _target;
    }

    private Vector2 CarAt => new(_car.Position.X, _car.Position.Y);

    /// <summary>
    /// Ticks whole frames until the time is used up; rounding in the running sum can add a frame,
    /// so callers should not count on an exact number.
    /// </summary>
    private void Run(float seconds)
    {
        for (var t = 0f; t < seconds; t += Frame)
            _loop.Tick(Frame);
    }

    [Fact]
    public void The_agent_drives_round_the_wall_to_the_target_and_stops_there()
    {
        var remaining = new List<float>();
        // At 6 units a second, 180 frames allow 18 units of travel, well beyond the way round the
        // wall. The limit keeps a stuck agent from looping forever.
        for (var i = 0; i < 180 && !_agent.ReachedEndOfPath; i++)
        {
            var before = CarAt;
            _loop.Tick(Frame);
            remaining.Add(_agent.RemainingDistance);
            AssertStaysOn(Field, [before, CarAt]);
        }

        Assert.True(_agent.ReachedEndOfPath);
        Assert.Equal(0f, _agent.RemainingDistance);
        Assert.Equal(Centre(8, 3), CarAt);
        // The small allowance absorbs float rounding between frames; a real detour or a drive
        // backwards would exceed it.
        Assert.True(remaining.Zip(remaining.Skip(1)).All(p => p.Second <= p.First + 1e-4f), "remaining distance grew: " + string.Join(" ", remaining));
        Run(1f);
        Assert.Equal(Centre(8, 3), CarAt);
    }

    [Fact]
    public void Speed_and_frame_time_set_the_trip_length()
    {
        // The path exists only after the first tick, so that tick is run before the length is
        // read, and it counts as frame one.
        _loop.Tick(Frame);
        var length = Length(_agent.Path);
        var frames = 1;
        while (!_agent.ReachedEndOfPath && frames < 1000)
        {
            _loop.Tick(Frame);
            frames++;
        }
        // The tolerance of 0.05 s is three frames.
        Assert.Equal(length / _agent.MaxSpeed, frames * Frame, 0.05f);
    }

    [Fact]
    public void The_before_search_callback_runs_before_each_search_and_sees_the_previous_path()
    {
        var seen = new List<bool>();
        void Record() => seen.Add(_agent.HasPath);
        _agent.SearchingPath += Record;
        _agent.RepathInterval = 0.2f;

        // The 31 frames last a little over 0.5 s, so searches fall at the start and after about
        // 0.2 s and 0.4 s: three records. The first finds no path yet, the others find the one
        // from the search before.
        for (var i = 0; i < 31; i++)
            _loop.Tick(Frame);
        // Searches go on during the next second, but must no longer be recorded.
        _agent.SearchingPath -= Record;
        Run(1f);

        Assert.Equal([false, true, true], seen);
    }

    [Fact]
    public void A_repath_on_an_edited_graph_finds_a_new_way()
    {
        _agent.RepathInterval = 0.2f;
        _loop.Tick(Frame);
        var graph = _loop.Scene.FindComponent<GridGraph>()!;
        // Together with the wall already there, these two cells close column 5 in rows 0 to 4,
        // leaving row 5 as the only way across.
        graph.Source!.Set(5, 1, walkable: false);
        graph.Source.Set(5, 0, walkable: false);
        graph.Scan();

        Run(0.25f);

        string[] walled = ["#####.####", "#####.####", "#####.####", "#####.####", "#####.####", "##########"];
        // The path's first point is where the search began, and the car may have left it since, so
        // the check starts from the car's present position.
        AssertStaysOn(walled, [CarAt, .. _agent.Path.Skip(1)]);
        Assert.Equal(Centre(8, 3), _agent.Path[^1]);
    }

    [Fact]
    public void A_moved_target_is_searched_for_at_once()
    {
        // Rules out a timed repath, so only the target's move can cause the second search.
        _agent.RepathInterval = 1000f;
        _loop.Tick(Frame);
        _target.Position = new Vector3(Centre(1, 0), 0);
        _loop.Tick(Frame);

        Assert.Equal(Centre(1, 0), _agent.Path[^1]);
    }

    [Fact]
    public void Without_a_path_the_agent_stays_put()
    {
        _loop.Scene.FindComponent<GridGraph>()!.Source = Cells("##.#######");
        _loop.Scene.FindComponent<GridGraph>()!.Scan();
        _car.Position = new Vector3(Centre(0, 0), 0);
        _target.Position = new Vector3(Centre(9, 0), 0);

        Run(2f);

        Assert.False(_agent.HasPath);
        // Having no path must not be reported as having arrived.
        Assert.False(_agent.ReachedEndOfPath);
        Assert.Equal(Centre(0, 0), CarAt);
    }

    [Fact]
    public void The_node_turns_to_face_the_way_it_drives()
    {
        _target.Position = new Vector3(Centre(1, 0), 0);
        _loop.Tick(Frame);
        // The car drives from row 3 to row 0, towards −y. Headings are degrees from +x, so
        // straight along −y is −90.
        Assert.Equal(-90f, _car.Rotation, 3);
        Assert.Equal(-90f, _agent.Heading, 3);
        Run(1f);

        // The second leg runs along +x, heading 0. With turning off the heading still follows the
        // drive, while the node keeps the rotation it had.
        _agent.RotateToHeading = false;
        _target.Position = new Vector3(Centre(4, 0), 0);
        Run(2f);
        Assert.Equal(0f, _agent.Heading, 3);
        Assert.Equal(-90f, _car.Rotation, 3);
    }

    [Fact]
    public void Clearing_the_destination_stops_the_agent()
    {
        _car.GetComponent<DestinationSetter>()!.Target = null;
        _loop.Tick(Frame);
        _agent.Destination = null;
        var at = CarAt;

        Run(1f);

        Assert.False(_agent.HasPath);
        Assert.Equal(at, CarAt);
    }
}
