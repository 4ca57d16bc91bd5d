using System.Text.Json.Nodes;

namespace Brindlecrest.EndToEnd.Tests;

/// <summary>
/// The README's gallery: one script visits every screen and photographs it. The test keeps that script working; with
/// BRINDLECREST_UPDATE_SCREENS=1 (tools/screens/update.sh) it writes the pictures into docs/screens.
/// </summary>
public sealed class ScreenGalleryTests : IDisposable
{
    private const string ScreensPrefix = "docs/screens/";
    private readonly string _dir = Directory.CreateTempSubdirectory("brindlecrest-gallery-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_gallery_script_photographs_every_screen()
    {
        var root = DesktopProcess.RepositoryRoot();
        var update = Environment.GetEnvironmentVariable("BRINDLECREST_UPDATE_SCREENS") == "1";
        var output = update ? Path.Combine(root, "docs", "screens") : Path.Combine(_dir, "screens");
        Directory.CreateDirectory(output);
        var text = File.ReadAllText(Path.Combine(root, "tools", "screens", "gallery.txt"));
        var shots = text.Split('\n').Where(l => l.StartsWith("screenshot ", StringComparison.Ordinal))
            .Select(l => Path.Combine(output, l["screenshot ".Length..].Trim()[ScreensPrefix.Length..])).ToList();
        var script = Path.Combine(_dir, "gallery.txt");
        File.WriteAllText(script, text.Replace(ScreensPrefix, output + "/", StringComparison.Ordinal));

        var result = DesktopProcess.Run(Path.Combine(_dir, "data"), "--script", script, "--server-content", Content());

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Output} {result.Error}");
        Assert.True(shots.Count >= 20, $"only {shots.Count} screens in the gallery");
        foreach (var shot in shots)
            Assert.True(Screenshot.Inspect(shot).DistinctColours > 50, $"{shot} looks blank");
    }

    // Garages of one-dollar goods, so the script's single bid wins, and every place open to a new player.
    private string Content()
    {
        var file = DesktopProcess.ContentWithAuctionSeconds(_dir, 40, itemDollars: 1);
        var content = JsonNode.Parse(File.ReadAllText(file))!;
        foreach (var place in content["cities"]!.AsArray())
        {
            if (place!["type"]!.GetValue<int>() != 1)
                place["available_from_level"] = 1;
        }
        File.WriteAllText(file, content.ToJsonString());
        return file;
    }
}
