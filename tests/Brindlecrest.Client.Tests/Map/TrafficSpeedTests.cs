/*
 * Tests how a car's speed is derived from the length of its path and the wanted trip time, on a
 * bare game loop with one straight road. Road builds the scene and hands over the trip time; the
 * tests then tick at 60 frames a second. AISpeedManager has to wait for the first path before it
 * can set the agent's speed.
 */
using System.Numerics;
using Brindlecrest.Client.Map;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Navigation;

namespace Brindlecrest.Client.Tests.Map;

public sealed class TrafficSpeedTests
{
    private const float Frame = 1 / 60f;

    // One straight road, 20 cells of 1 unit, from x 0 to x 20.
    private static (GameLoop Loop, Node Car, PathAgent Agent, AISpeedManager Speed) Road(int tripTime)
    {
        var loop = new GameLoop();
        var map = new Node("Map", loop.Scene.WorldRoot);
        var roads = new Node("AStar", map);
        roads.AddComponent<GridGraph>().Source = GridCells.FromRows([new string('=', 20)], new Dictionary<char, float> { ['='] = 1f }, 1f);
        roads.AddComponent<AStarManager>();
        var target = new Node("Target", map) { Position = new Vector3(19.5f, 0.5f, 0) };
        var car = new Node("Car", map) { Position = new Vector3(0.5f, 0.5f, 0) };
        var agent = car.AddComponent<PathAgent>();
        // With speed 0 the car stands still until the speed manager acts, so a value above 0 can
        // only come from it.
        agent.MaxSpeed = 0;
        car.AddComponent<DestinationSetter>().Target = target;
        var speed = car.AddComponent<AISpeedManager>();
        speed.SetSpeed(tripTime);
        return (loop, car, agent, speed);
    }

    [Fact]
    public void The_speed_is_set_once_from_the_first_path_so_the_trip_takes_the_trip_time_over_nine_tenths()
    {
        var (loop, car, agent, speed) = Road(tripTime: 10);
        loop.Tick(Frame);
        Assert.False(speed.moved);
        // The first search finds the path; the speed step before the next search reads it: 19 units left.
        for (int i = 0; i < 31; i++)
            loop.Tick(Frame);
        Assert.True(speed.moved);
        // 0.9 x 19 units / 10 s = 1.71 units a second.
        Assert.Equal(0.9f * 19 / 10, agent.MaxSpeed, 4);

        float seconds = 31 * Frame;
        // The limit of 60 seconds ends the loop if the car never arrives.
        while (!agent.ReachedEndOfPath && seconds < 60)
        {
            loop.Tick(Frame);
            seconds += Frame;
            // The speed must not be worked out again from the shrinking rest of the path, or the
            // car would slow down on its way.
            Assert.Equal(0.9f * 19 / 10, agent.MaxSpeed, 4);
        }
        // 19 / 1.71 is about 11.1 s, which is 10 / 0.9; the extra second covers the wait for the
        // first path.
        Assert.InRange(seconds, 10 / 0.9f, 10 / 0.9f + 1);
        Assert.Equal(19.5f, car.Position.X, 3);

        // The next search after the end is reached frees the speed for another trip.
        for (int i = 0; i < 31; i++)
            loop.Tick(Frame);
        Assert.False(speed.moved);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_trip_time_of_zero_or_less_still_brings_the_car_to_its_target(int tripTime)
    {
        var (loop, car, agent, _) = Road(tripTime);
        // 120 frames are two seconds, so the car must be fast, but its speed stays finite despite
        // the zero or negative divisor.
        for (int i = 0; i < 120; i++)
            loop.Tick(Frame);
        Assert.True(float.IsFinite(agent.MaxSpeed) && agent.MaxSpeed > 0, $"speed {agent.MaxSpeed}");
        Assert.Equal(19.5f, car.Position.X, 3);
    }

    [Fact]
    public void Without_a_trip_time_the_speed_is_left_alone()
    {
        // Of the values tested only -1 means no trip time; -5 above still sends the car off.
        var (loop, _, agent, speed) = Road(tripTime: -1);
        for (int i = 0; i < 120; i++)
            loop.Tick(Frame);
        Assert.False(speed.moved);
        Assert.Equal(0f, agent.MaxSpeed);
    }
}
