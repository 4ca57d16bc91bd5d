using Brindlecrest.Desktop;

namespace Brindlecrest.EndToEnd.Tests;

public class CommandLineTests
{
    [Fact]
    public void Options_are_read()
    {
        var (options, error) = CommandLine.Parse(["--data-dir", "/tmp/bc", "--server", "http://127.0.0.1:5080/api", "--screenshot", "/tmp/a.png", "--frames", "5"]);
        Assert.Null(error);
        Assert.Equal("/tmp/bc", options!.DataDir);
        Assert.Equal("http://127.0.0.1:5080/api", options.ServerUrl);
        Assert.Equal("/tmp/a.png", options.ScreenshotFile);
        Assert.Equal(5, options.Frames);
        Assert.False(options.Help);
    }

    [Theory]
    [InlineData("Unknown option '--fly'", "--fly")]
    [InlineData("--data-dir needs a folder", "--data-dir")]
    [InlineData("--data-dir needs a folder", "--data-dir", "--help")]
    [InlineData("--server needs an http or https URL", "--server", "ftp://x")]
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
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }
}
