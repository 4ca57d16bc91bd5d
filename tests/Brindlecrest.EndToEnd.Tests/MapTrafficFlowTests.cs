/*
 * Seeds the preferences file with goods waiting in Chicago, starts the game as a guest and checks
 * that a car sets out to fetch them. The seed must be written before the launch and the log read
 * after it. The steps check that the car is active, and the log tells which trips were made.
 */
using System.Text.Json;

namespace Brindlecrest.EndToEnd.Tests;

/// <summary>The map car in a real window: goods waiting in Chicago send the car from home to fetch them.</summary>
public sealed class MapTrafficFlowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brindlecrest-traffic-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_car_leaves_home_for_the_city_holding_goods_along_the_roads()
    {
        var data = Path.Combine(_dir, "data");
        // The game has not run yet, and WriteAllText does not create missing directories.
        Directory.CreateDirectory(data);
        // Four packages left in Chicago by an earlier run, kept until tomorrow.
        var until = new DateTime(DateTime.Now.Year + 1, 1, 1).ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Chicago gets a count of 4 and a time of midnight on the next 1 January, which lies ahead
        // on whatever day the test runs. The time is stored as text holding the DateTime's binary
        // form, not as a JSON number.
        File.WriteAllText(Path.Combine(data, "prefs.json"), JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["packages_Chicago"] = 4,
            ["packagesTime_Chicago"] = until,
        }));
        string early = DesktopProcess.Shot("map-car-leaving.png"), later = DesktopProcess.Shot("map-car-driving.png");
        var script = Path.Combine(_dir, "steps.txt");
        File.WriteAllText(script, $"""
            {DesktopProcess.PlayAsGuest}
            waitfor Map/CarSpawnManager/Car1 20
            wait 30
            screenshot {early}
            wait 300
            assert-active Map/CarSpawnManager/Car1/1
            screenshot {later}
            """);
        // The trips are debug lines.
        var result = DesktopProcess.Run(data, "--script", script, "--verbose");
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Output} {result.Error}");
        foreach (var shot in new[] { early, later })
            Assert.True(Screenshot.Inspect(shot).DistinctColours > 50, $"{shot} looks blank");
        var log = File.ReadAllText(Path.Combine(data, "logs", "brindlecrest.log"));
        // The trailing space keeps a longer number such as 80 from matching.
        Assert.Contains("spawn: 8 ", log);
        Assert.Contains("spawn: 1 Chicago", log);
        Assert.DoesNotContain("finds no road", log);
    }
}
