/*
 * Checks that sound, music, fullscreen and window size choices act at once and outlive a restart.
 * The tests drive a ClientHarness over one temporary folder, and Restart disposes that client and
 * starts another on the same folder, so the second reads what the first left there. Tests that
 * need a prepared preferences file close the running client, write the file and start again.
 */
using System.Text.Json;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Platform;

namespace Brindlecrest.Client.Tests.Core;

[Collection("Scene")]
public sealed class OptionsTests : IDisposable
{
    private const string Button = "UIManager/LoginScreen/Panel/Btns/QuestBtn";

    private readonly TempDir _dir = new();
    private ClientHarness _client;

    public OptionsTests()
    {
        _client = Start();
    }

    public void Dispose()
    {
        _client.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// Looked up at each use, because Restart replaces the client and a kept reference would point
    /// at the old manager.
    /// </summary>
    private OptionsManager Options => OptionsManager.Instance;

    private string PreferencesFile => Path.Combine(_dir.Path, PreferencesStore.FileName);

    private ClientHarness Start()
    {
        var client = new ClientHarness(_dir.Path);
        client.Frames(2);
        client.SettlePanels();
        return client;
    }

    private void Restart()
    {
        _client.Dispose();
        _client = Start();
    }

    /// <summary>
    /// Saves first so that the file holds the current values, then reads the raw JSON rather than
    /// the manager's view of it. GetProperty throws when the key is absent, which fails the test.
    /// </summary>
    private JsonElement Kept(string key)
    {
        _client.Platform.Preferences.Save();
        return JsonDocument.Parse(File.ReadAllText(PreferencesFile)).RootElement.GetProperty(key);
    }

    private List<string> Click()
    {
        // Emptied first, so the returned list holds just the sounds of this click.
        _client.Audio.Clear();
        _client.Click(Button);
        return _client.Played;
    }

    [Fact]
    public void Sound_options_apply_at_once_and_survive_a_restart_in_the_preferences_file()
    {
        Assert.Equal((true, 80, true, 50), (Options.EffectsOn, Options.EffectsVolume, Options.MusicOn, Options.MusicVolume));
        Assert.Equal([Sounds.Tap], Click());

        Options.SetEffectsOn(false);
        Assert.Empty(Click());
        Options.SetEffectsOn(true);
        Options.SetEffectsVolume(30);
        Click();
        Assert.Equal(0.3f, _client.Audio.Effects.Single().Volume, 3);

        _client.Loop.Audio.PlayMusic(Sounds.MapMusic);
        // 140 is over the range and is held at 100: full volume 1 here, and 100 in the file after
        // the restart.
        Options.SetMusicVolume(140);
        Assert.Equal(1f, _client.Audio.MusicVolume);
        Options.SetMusicOn(false);
        Assert.Null(_client.Audio.Music);
        Options.SetEffectsOn(false);

        Restart();
        // The switches are kept as the integers 0 and 1, the volumes as whole percents.
        Assert.Equal((0, 30, 0, 100), (Kept(OptionsManager.EffectsOnKey).GetInt32(), Kept(OptionsManager.EffectsVolumeKey).GetInt32(),
            Kept(OptionsManager.MusicOnKey).GetInt32(), Kept(OptionsManager.MusicVolumeKey).GetInt32()));
        Assert.Equal((false, 30, false, 100), (Options.EffectsOn, Options.EffectsVolume, Options.MusicOn, Options.MusicVolume));
        Assert.Empty(Click());
        Assert.False(_client.Loop.Audio.MusicOn);
    }

    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("""{"options_effects_on": {"nested": true}}""")]
    public void A_corrupt_preferences_file_starts_with_the_defaults_and_keeps_new_choices(string content)
    {
        // The constructor has already started a client on this folder, so it is closed before its
        // file is replaced.
        _client.Dispose();
        File.WriteAllText(PreferencesFile, content);
        _client = Start();

        Assert.Equal((true, 80, true, 50, false), (Options.EffectsOn, Options.EffectsVolume, Options.MusicOn, Options.MusicVolume, Options.Fullscreen));
        Assert.Equal([Sounds.Tap], Click());
        // The unreadable file is set aside under a new name, even when it is valid JSON with a
        // value of the wrong shape.
        Assert.Single(Directory.GetFiles(_dir.Path, PreferencesStore.FileName + ".corrupt-*"));

        Options.SetEffectsOn(false);
        Restart();
        Assert.False(Options.EffectsOn);
    }

    [Fact]
    public void Values_out_of_range_or_of_the_wrong_kind_read_as_the_nearest_sense()
    {
        _client.Dispose();
        File.WriteAllText(PreferencesFile, """
            {"options_effects_on": "no", "options_effects_volume": 900, "options_music_on": 0, "options_music_volume": -5,
             "options_fullscreen": 7, "options_window_width": 100000, "options_window_height": 600}
            """);
        _client = Start();

        // "no" is not a number, so effects keep their default of on; 900 becomes 100, -5 becomes
        // 0, and a fullscreen value of 7 reads as off.
        Assert.Equal((true, 100, false, 0, false), (Options.EffectsOn, Options.EffectsVolume, Options.MusicOn, Options.MusicVolume, Options.Fullscreen));
        // A width of 100000 discards the whole size; it is not clamped and paired with the height
        // of 600.
        Assert.Null(OptionsManager.RememberedWindowSize(_client.Platform.Preferences));
    }

    [Fact]
    public void Fullscreen_from_the_option_or_the_keys_and_the_window_size_are_kept_for_the_next_launch()
    {
        var window = (HeadlessWindow)_client.Loop.Window;
        _client.Key(Key.F11);
        Assert.True(window.Fullscreen);
        Assert.Equal(1, Kept(OptionsManager.FullscreenKey).GetInt32());

        Options.SetFullscreen(false);
        Assert.False(window.Fullscreen);
        window.WindowedSize = (1024, 700);
        // A frame runs with the new size before fullscreen starts, so the client can notice the
        // windowed size.
        _client.Frames(1);
        Options.SetFullscreen(true);

        Restart();
        Assert.True(_client.Loop.Window.Fullscreen);
        Assert.Equal((1024, 700), OptionsManager.RememberedWindowSize(_client.Platform.Preferences));
    }
}
