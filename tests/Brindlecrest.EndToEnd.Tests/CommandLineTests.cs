/*
 * These tests cover what is settled before the game starts: the command line's options, the
 * default data folder and the choice of the assets folder. CommandLine.Parse and
 * AssetsFolder.Resolve both return a pair of result and error in which one side is null, so the
 * tests check both halves. Two tests touch things outside themselves, an environment variable and
 * a temporary folder tree, and put them back or delete them in a finally block.
 */
using Brindlecrest.Desktop;

namespace Brindlecrest.EndToEnd.Tests;

public class CommandLineTests
{
    [Fact]
    public void Options_are_read()
    {
        var (options, error) = CommandLine.Parse(["--data-dir", "/tmp/bc", "--server", "http://127.0.0.1:5080/api", "--push-key", "k3y", "--screenshot", "/tmp/a.png", "--frames", "5", "--verbose"]);
        Assert.Null(error);
        Assert.Equal("/tmp/bc", options!.DataDir);
        Assert.Equal("http://127.0.0.1:5080/api", options.ServerUrl);
        Assert.Equal("k3y", options.PushKey);
        Assert.Equal("/tmp/a.png", options.ScreenshotFile);
        Assert.Equal(5, options.Frames);
        Assert.True(options.Verbose);
        Assert.False(options.Help);
    }

    /// <summary>
    /// The first string is a part of the expected message and the rest are the arguments. An option
    /// is not taken as another's value, so "--data-dir --help" lacks its folder. The "0" case also
    /// passes --screenshot, so that the count is the only mistake in it.
    /// </summary>
    [Theory]
    [InlineData("Unknown option '--fly'", "--fly")]
    [InlineData("--data-dir needs a folder", "--data-dir")]
    [InlineData("--data-dir needs a folder", "--data-dir", "--help")]
    [InlineData("--server needs an http or https URL", "--server", "ftp://x")]
    [InlineData("--push-key needs a key", "--push-key")]
    [InlineData("--frames needs a whole number", "--screenshot", "a.png", "--frames", "0")]
    [InlineData("--frames goes with --screenshot", "--frames", "3")]
    [InlineData("cannot be combined", "--screenshot", "a.png", "--script", "s.txt")]
    public void Mistakes_are_named(string expected, params string[] args)
    {
        var (options, error) = CommandLine.Parse(args);
        Assert.Null(options);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void Default_data_dir_follows_xdg()
    {
        // The variable belongs to the whole process, so its value is kept and put back even when
        // an assertion fails.
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/data");
            Assert.Equal("/srv/data/brindlecrest", CommandLine.DefaultDataDir());
            // A relative XDG_DATA_HOME is invalid by the XDG rules and ignored.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative");
            Assert.EndsWith(".local/share/brindlecrest", CommandLine.DefaultDataDir());
        }
        finally
        {
            // If the variable was not set, saved is null, and setting null removes it again.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }

    [Fact]
    public void Assets_come_from_the_named_folder_or_the_search_and_a_missing_one_is_an_error()
    {
        var root = Directory.CreateTempSubdirectory("brindlecrest-assets-").FullName;
        try
        {
            var game = Directory.CreateDirectory(Path.Combine(root, "game", "bin")).FullName;
            var named = Directory.CreateDirectory(Path.Combine(root, "mine")).FullName;
            var gone = Path.Combine(root, "gone");
            // The search tries these in order and climbs from each. The assets folder made below
            // lies beside bin, so it is found one step above the first start.
            string[] starts = [game, root];

            // The folder from the option comes first: the second argument names a missing folder,
            // yet no error results.
            Assert.Equal((named, null), AssetsFolder.Resolve(named, gone, starts));
            Assert.Equal((named, null), AssetsFolder.Resolve(null, named, starts));
            // A named folder that does not exist is never replaced by one found elsewhere.
            var found = Directory.CreateDirectory(Path.Combine(root, "game", "assets", "fonts")).Parent!.FullName;
            Assert.Equal((null, $"The assets folder {gone} (from --assets) does not exist."), AssetsFolder.Resolve(gone, named, starts));
            Assert.Equal((null, $"The assets folder {gone} (from BRINDLECREST_ASSETS) does not exist."), AssetsFolder.Resolve(null, gone, starts));
            // A blank environment value counts as not set, so the search runs instead of reporting
            // a missing folder.
            Assert.Equal((found, null), AssetsFolder.Resolve(null, " ", starts));

            Directory.Delete(found, recursive: true);
            var (dir, error) = AssetsFolder.Resolve(null, null, starts);
            Assert.Null(dir);
            Assert.Equal($"No assets folder was found in {game}, {root} or a folder above them; name one with --assets DIR or BRINDLECREST_ASSETS.", error);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
