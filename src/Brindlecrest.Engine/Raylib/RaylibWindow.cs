using System.Numerics;
using Brindlecrest.Engine.Resources;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Brindlecrest.Engine.Raylib;

/// <summary>
/// The native window: drives a <see cref="GameLoop"/> frame by frame with the real frame time, feeds it the real
/// mouse, keyboard, typed characters, wheel and clipboard, draws its frames with Raylib, and tells it when the
/// window is minimised or loses focus (the game is paused then: its frames run with no time passing).
/// </summary>
public sealed class RaylibWindow : IGameWindow, IDisposable
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    private static readonly PointerButton[] Buttons = [PointerButton.Left, PointerButton.Right, PointerButton.Middle];
    private static readonly MouseButton[] RaylibButtons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    private readonly GameLoop _loop;
    private readonly RaylibFonts _fonts;
    private readonly RaylibTextures _textures;
    private readonly RaylibAudio _audio;
    private readonly ModelViewRenderer _models;
    private readonly RaylibRenderer _renderer;
    private readonly HashSet<KeyboardKey> _heldKeys = [];
    private Vector2 _lastMouse = new(float.NaN);
    private readonly FramePacer _pacer = new();
    private (int Width, int Height) _windowed;

    /// <exception cref="InvalidOperationException">No window can be opened (no display).</exception>
    /// <param name="vsync">Wait for the display's refresh; off only to measure uncapped frame rates.</param>
    /// <param name="fitToMonitor">Shrink the window to the monitor when it is bigger (a size remembered from a bigger screen).</param>
    public RaylibWindow(GameLoop loop, ResourceLibrary resources, string title = "Brindlecrest", int width = DefaultWidth, int height = DefaultHeight,
        bool vsync = true, bool fitToMonitor = false)
    {
        _loop = loop;
        if (DisplayProbe.Problem() is { } problem)
            throw new InvalidOperationException($"No window can be opened: {problem}.");
        RaylibLog.Install();
        // No multisampling: the UI is textured quads that gain nothing from it, and on software OpenGL
        // (Xvfb, virtual machines) 4x MSAA made a bare frame seven times slower in the render benchmark.
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow | (vsync ? ConfigFlags.VSyncHint : 0));
        Rl.InitWindow(width, height, title);
        if (!Rl.IsWindowReady())
            throw new InvalidOperationException("No window can be opened: the graphics driver refused it (is OpenGL 3.3 available?).");
        // Escape belongs to the game (back, cancel), not to closing the window.
        Rl.SetExitKey(KeyboardKey.Null);
        Rl.SetWindowMinSize(320, 240);
        if (fitToMonitor)
            FitToMonitor(width, height);
        _windowed = (Rl.GetScreenWidth(), Rl.GetScreenHeight());

        Action<string> log = EngineLog.Warning;
        _fonts = new RaylibFonts(resources.FontsDir ?? "", log);
        _textures = new RaylibTextures(log);
        _audio = new RaylibAudio(log);
        _models = new ModelViewRenderer(() => _loop.Scene, log);
        _renderer = new RaylibRenderer(_textures, _fonts, _models, () => _loop.Scene.UiScale);
        resources.Font.Handle = _fonts.Regular;
        resources.Font.Bold!.Handle = _fonts.Bold;

        loop.Renderer = _renderer;
        loop.FontMetrics = new RaylibFontMetrics(_fonts);
        loop.Clipboard = new RaylibClipboard();
        loop.Audio.Output = _audio;
        loop.Window = this;
        loop.Resize(Rl.GetScreenWidth(), Rl.GetScreenHeight());
    }

    /// <summary>Fullscreen is a borderless window over the whole monitor: no change of the display's mode, and
    /// switching back restores the window's place and size.</summary>
    public bool Fullscreen
    {
        get => Rl.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            if (value == Fullscreen)
                return;
            if (value)
                _windowed = (Rl.GetScreenWidth(), Rl.GetScreenHeight());
            Rl.ToggleBorderlessWindowed();
            _loop.Resize(Rl.GetScreenWidth(), Rl.GetScreenHeight());
        }
    }

    public (int Width, int Height) WindowedSize => _windowed;

    /// <summary>Whether the player closed the window.</summary>
    public static bool CloseRequested => Rl.WindowShouldClose();

    /// <summary>Read the real mouse and keyboard. Off while a script drives the game, so a stray mouse cannot interfere.</summary>
    public bool ReadRealInput { get; set; } = true;

    /// <summary>Pause the game while the window is in the background. Off for unattended runs (scripts, screenshots).</summary>
    public bool PauseInBackground { get; set; } = true;

    /// <summary>
    /// A fixed frame time in seconds instead of the measured one, or null. Unattended runs use it so that a
    /// script's taps, tweens and waits behave the same on a loaded machine as on an idle one.
    /// </summary>
    public float? FixedFrameTime { get; set; }

    /// <summary>
    /// Uses a picture file as the window's icon: the square at its left edge (where a logo keeps its emblem),
    /// padded to square when narrower. A missing file leaves the default icon.
    /// </summary>
    public static void SetIcon(string? file, float widthShare = 1f)
    {
        if (IconImage(file, widthShare, 128) is not { } image)
            return;
        Rl.SetWindowIcon(image);
        Rl.UnloadImage(image);
    }

    /// <summary>Writes the icon <see cref="SetIcon"/> makes as a PNG of <paramref name="size"/> pixels (for menus); false when it cannot.</summary>
    public static bool WriteIcon(string? file, float widthShare, int size, string pngFile)
    {
        RaylibLog.Install();
        if (IconImage(file, widthShare, size) is not { } image)
            return false;
        var written = Rl.ExportImage(image, pngFile);
        Rl.UnloadImage(image);
        return written;
    }

    private static Raylib_cs.Image? IconImage(string? file, float widthShare, int size)
    {
        if (file == null || !File.Exists(file))
            return null;
        var image = Rl.LoadImage(file);
        if (image.Width <= 0)
            return null;
        var side = Math.Min(image.Width, image.Height);
        var width = (int)(side * Math.Clamp(widthShare, 0.1f, 1f));
        Rl.ImageCrop(ref image, new Rectangle(0, 0, width, side));
        Rl.ImageResizeCanvas(ref image, side, side, (side - width) / 2, 0, new Raylib_cs.Color(0, 0, 0, 0));
        Rl.ImageResize(ref image, size, size);
        return image;
    }

    /// <summary>
    /// Starts decoding a picture too big for one texture (the map) on a worker thread, so that the start-up's other
    /// work runs meanwhile instead of the first frame waiting for it. Other pictures load quickly on first draw.
    /// </summary>
    public static void Prepare(Picture picture)
    {
        if (picture is FilePicture { File: { } file } large && PicturePyramid.IsLarge(large.Width, large.Height))
        {
            // Before any Raylib call, so that the decoder's messages go to the log too.
            RaylibLog.Install();
            _ = PicturePyramid.Prepare(file);
        }
    }

    private static void FitToMonitor(int width, int height)
    {
        var monitor = Rl.GetCurrentMonitor();
        int screenWidth = Rl.GetMonitorWidth(monitor), screenHeight = Rl.GetMonitorHeight(monitor);
        if (screenWidth <= 0 || screenHeight <= 0 || (width <= screenWidth && height <= screenHeight))
            return;
        Rl.SetWindowSize(Math.Min(width, screenWidth), Math.Min(height, screenHeight));
    }

    /// <summary>Saves the next frame as a PNG; <paramref name="done"/> gets null, or why it failed.</summary>
    public void RequestScreenshot(string file, Action<string?> done) => _renderer.RequestScreenshot(file, done);

    /// <summary>The last frame's runs of one texture, draw calls and texture switches.</summary>
    public FrameDraws LastFrameDraws => _renderer.LastFrame;

    /// <summary>After each frame is drawn and presented.</summary>
    public event Action? FrameShown;

    /// <summary>Runs one frame: window state, input, the game loop's tick with the real frame time, then the wait for the frame's slot.</summary>
    public void RunFrame()
    {
        if (Rl.IsWindowResized())
        {
            _loop.Resize(Rl.GetScreenWidth(), Rl.GetScreenHeight());
            if (!Fullscreen)
                _windowed = (Rl.GetScreenWidth(), Rl.GetScreenHeight());
        }

        var paused = Rl.IsWindowMinimized() || (PauseInBackground && !Rl.IsWindowFocused());
        _loop.SetPaused(paused);
        if (ReadRealInput)
            FeedInput();
        _loop.Tick(paused ? 0 : FixedFrameTime ?? Rl.GetFrameTime());
        FrameShown?.Invoke();
        _pacer.Wait(_loop.TargetFrameRate);
    }

    private void FeedInput()
    {
        var input = _loop.Input;
        var mouse = Rl.GetMousePosition();
        if (mouse != _lastMouse)
        {
            _lastMouse = mouse;
            input.PointerMove(mouse);
        }
        for (var i = 0; i < Buttons.Length; i++)
        {
            if (Rl.IsMouseButtonPressed(RaylibButtons[i]))
                input.PointerDown(Buttons[i]);
            if (Rl.IsMouseButtonReleased(RaylibButtons[i]))
                input.PointerUp(Buttons[i]);
        }
        var wheel = Rl.GetMouseWheelMove();
        if (wheel != 0)
            input.Wheel(wheel);
        // Presses come from Raylib's queue: a quick tap can start and end between two frames, and the
        // per-frame key state would miss it (a lost Backspace while typing fast).
        foreach (var held in _heldKeys)
        {
            if (Rl.IsKeyPressedRepeat(held))
                input.KeyDown(RaylibKeys.Map[held]);
        }
        for (var pressed = (KeyboardKey)Rl.GetKeyPressed(); pressed != KeyboardKey.Null; pressed = (KeyboardKey)Rl.GetKeyPressed())
        {
            if (RaylibKeys.Map.TryGetValue(pressed, out var key))
            {
                input.KeyDown(key);
                _heldKeys.Add(pressed);
            }
        }
        foreach (var held in _heldKeys.ToArray())
        {
            if (Rl.IsKeyUp(held))
            {
                input.KeyUp(RaylibKeys.Map[held]);
                _heldKeys.Remove(held);
            }
        }
        for (var c = Rl.GetCharPressed(); c != 0; c = Rl.GetCharPressed())
        {
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
                input.TypeText(char.ConvertFromUtf32(c));
        }
    }

    public void Dispose()
    {
        _loop.Audio.Output = new RecordingAudio();
        _loop.Window = new HeadlessWindow(_windowed.Width, _windowed.Height);
        _models.Dispose();
        _textures.Dispose();
        _fonts.Dispose();
        _audio.Dispose();
        Rl.CloseWindow();
    }

    private sealed class RaylibClipboard : IClipboard
    {
        public string GetText() => Rl.GetClipboardText_() ?? "";

        public void SetText(string text) => Rl.SetClipboardText(text);
    }
}
