/*
 * Checks when sounds reach the audio output, with a RecordingAudio standing in for a device and
 * noting effects, the current music, its volume and how often it was started. The constructor
 * points the static resource library at the located assets before it builds the player, so the
 * sound paths can be looked up. Most tests drive that player directly; the last one runs a
 * GameLoop and listens to the loop's own player instead.
 */
using System.Numerics;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Engine.Tests;

public sealed class AudioTests
{
    private const string Tap = "Sounds/tap";
    private const string Music = "Sounds/music_loop";

    private readonly RecordingAudio _output = new();
    private readonly AudioPlayer _player;

    public AudioTests()
    {
        // The library is static, so this replaces it for whatever else in the process reads it,
        // not just for this instance.
        Engine.Resources.Resources.Library = new ResourceLibrary(AssetLocator.Find(), _ => { });
        _player = new AudioPlayer(_output);
    }

    /// <summary>
    /// A volume above 1 is clamped, so 7 is heard as 1; a null in the last column means that no
    /// effect may reach the output.
    /// </summary>
    [Theory]
    [InlineData(true, 0.4f, 0.4f)]
    [InlineData(true, 7f, 1f)]
    [InlineData(true, 0f, null)]
    [InlineData(false, 0.4f, null)]
    public void An_effect_plays_at_the_effects_volume_unless_effects_are_off_or_silent(bool on, float volume, float? heard)
    {
        _player.EffectsOn = on;
        _player.EffectsVolume = volume;
        _player.Play(Tap);
        // A path with no sound behind it must neither throw nor add an entry, so the expected list
        // has one item at most.
        _player.Play("Sounds/no_such_sound");

        Assert.Equal(heard is { } v ? [(Tap, v)] : [], _output.Effects);
    }

    [Fact]
    public void Music_loops_once_follows_its_switch_and_volume_at_once_and_stops()
    {
        _player.PlayMusic(Music);
        // Asking again for the music already playing must not restart it, hence one start after
        // two calls.
        _player.PlayMusic(Music);
        Assert.Equal((Music, 1, 1f), (_output.Music, _output.MusicStarts, _output.MusicVolume));

        _player.MusicVolume = 0.25f;
        Assert.Equal((Music, 1, 0.25f), (_output.Music, _output.MusicStarts, _output.MusicVolume));

        _player.MusicOn = false;
        Assert.Null(_output.Music);
        // The player remembers the wanted music while the output is silent, which is what lets the
        // switch bring it back as start 2.
        Assert.Equal(Music, _player.Music);
        _player.MusicOn = true;
        Assert.Equal((Music, 2, 0.25f), (_output.Music, _output.MusicStarts, _output.MusicVolume));

        _player.MusicVolume = 0;
        Assert.Null(_output.Music);
        _player.MusicVolume = 0.5f;
        _player.StopMusic();
        Assert.Null(_output.Music);
        Assert.Null(_player.Music);

        // Switched off first, music asked for later waits silently until it is switched on.
        _player.MusicOn = false;
        _player.PlayMusic(Music);
        // Start 3 came from raising the volume from 0 to 0.5 above; the request made while
        // switched off adds none.
        Assert.Equal((null, 3), (_output.Music, _output.MusicStarts));
        _player.MusicOn = true;
        Assert.Equal((Music, 4), (_output.Music, _output.MusicStarts));
    }

    [Fact]
    public void A_new_output_takes_over_the_music_and_a_missing_music_plays_nothing()
    {
        _player.PlayMusic(Music);
        var device = new RecordingAudio();
        _player.Output = device;
        Assert.Null(_output.Music);
        Assert.Equal(Music, device.Music);

        // The unknown path still replaces the running music, leaving silence rather than the old
        // loop.
        _player.PlayMusic("Sounds/no_such_music");
        Assert.Null(device.Music);
    }

    [Fact]
    public void Buttons_and_toggles_click_when_pressed_by_pointer_or_key_and_not_when_they_cannot_be_used()
    {
        var loop = new GameLoop();
        loop.Audio.Output = _output;
        loop.Audio.ClickSound = Tap;
        Button AddButton(string name, float x)
        {
            var node = new Node(name, loop.Scene.UiRoot);
            node.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(100, 100), new Vector2(x, 0));
            node.AddComponent<Image>();
            return node.AddComponent<Button>();
        }
        var button = AddButton("Button", -300);
        var locked = AddButton("Locked", 0);
        locked.Interactable = false;
        var toggleNode = new Node("Toggle", loop.Scene.UiRoot);
        toggleNode.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(100, 100), new Vector2(300, 0));
        toggleNode.AddComponent<Image>();
        var toggle = toggleNode.AddComponent<Toggle>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        loop.Tick(0.016f);

        // The nodes sit at -300, 0 and 300 from the screen centre at x 960, so these points hit
        // the button, the locked button and the toggle in turn.
        foreach (var x in new[] { 660f, 960f, 1260f })
        {
            loop.Input.Click(new Vector2(x, 540));
            loop.Tick(0.016f);
        }
        button.Press();

        Assert.Equal(2, clicks);
        Assert.True(toggle.IsOn);
        // Three clicks are heard: the button by pointer, the toggle by pointer and the button
        // through Press; the locked button adds none.
        Assert.Equal([Tap, Tap, Tap], _output.Effects.Select(e => e.Path));
    }
}
