using System.Collections.Concurrent;

namespace Brindlecrest.Engine;

/// <summary>
/// One frame loop. <see cref="Tick"/> runs, in order: input dispatch, Update, routines, tweens, LateUpdate,
/// main-thread queue, deferred destroys, layout, draw, end-of-frame routines. The window backend calls it with the
/// real frame time; headless runs inject the time, input and a recording renderer, and run the same steps.
/// The most recently created loop is <see cref="Current"/>; the static facades (Time, Tweens, MainThread...) use it.
/// </summary>
public sealed class GameLoop
{
    private static GameLoop? _current;

    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly List<Node> _pendingNodes = [];
    private readonly List<Component> _pendingComponents = [];
    private readonly List<Component> _frameComponents = [];
    private readonly Stack<Node> _stack = new();

    public GameLoop(IRenderer? renderer = null, IFontMetrics? fontMetrics = null, int width = 1920, int height = 1080, int seed = 1)
    {
        Renderer = renderer ?? new RecordingRenderer();
        FontMetrics = fontMetrics ?? new ApproximateFontMetrics();
        Random = new Random(seed);
        Scene = new Scene(width, height);
        Window = new HeadlessWindow(width, height);
        Input = new InputRouter(this);
        Tweens = new TweenManager();
        Routines = new RoutineScheduler(() => FrameCount);
        Layout = new LayoutSystem(this);
        Drawer = new SceneDrawer(this);
        MakeCurrent();
    }

    public static GameLoop? Current => _current;

    public static GameLoop Require() => _current ?? throw new InvalidOperationException("No game loop is running.");

    public void MakeCurrent() => _current = this;

    public Scene Scene { get; }

    public IRenderer Renderer { get; set; }

    public IFontMetrics FontMetrics { get; set; }

    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>The window shown in; a headless stand-in until the real window installs itself.</summary>
    public IGameWindow Window { get; set; }

    /// <summary>Effects and music; silent and recording until the window installs its audio device.</summary>
    public AudioPlayer Audio { get; } = new(new RecordingAudio());

    public InputRouter Input { get; }

    public TweenManager Tweens { get; }

    public RoutineScheduler Routines { get; }

    public LayoutSystem Layout { get; }

    internal SceneDrawer Drawer { get; }

    public Random Random { get; set; }

    /// <summary>Frames per second the window backend aims for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public Color ClearColor { get; set; } = new(0.12f, 0.14f, 0.18f);

    /// <summary>Scaled frame time of the current frame, in seconds.</summary>
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the loop started.</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    public float TimeScale { get; set; } = 1f;

    public long FrameCount { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Raised when the application is paused (true) or resumed (false), after the components heard of it.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>Queues work to run on the loop's thread during the next frame. Safe from any thread.</summary>
    public void Post(Action action) => _posted.Enqueue(action);

    public void Resize(int width, int height) => Scene.Resize(width, height);

    /// <summary>Window focus lost or minimised (true), regained (false).</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused)
            return;
        IsPaused = paused;
        foreach (var c in CollectActive().ToArray())
        {
            if (!c.IsActiveAndEnabled)
                continue;
            try
            {
                c.OnPause(paused);
            }
            catch (Exception ex)
            {
                Report(ex, c, nameof(Component.OnPause));
            }
        }
        PauseChanged?.Invoke(paused);
    }

    /// <summary>Runs one frame of <paramref name="dt"/> seconds.</summary>
    public void Tick(float dt)
    {
        MakeCurrent();
        UnscaledDeltaTime = System.Math.Max(0, dt);
        DeltaTime = UnscaledDeltaTime * TimeScale;
        Time += DeltaTime;
        UnscaledTime += UnscaledDeltaTime;
        FrameCount++;

        Input.Dispatch();

        foreach (var c in CollectActive())
        {
            if (!c.IsActiveAndEnabled)
                continue;
            try
            {
                c.Update(DeltaTime);
            }
            catch (Exception ex)
            {
                Report(ex, c, nameof(Component.Update));
            }
        }

        Routines.StepFrame(DeltaTime);
        Tweens.Advance(DeltaTime);

        foreach (var c in CollectActive())
        {
            if (!c.IsActiveAndEnabled)
                continue;
            try
            {
                c.LateUpdate(DeltaTime);
            }
            catch (Exception ex)
            {
                Report(ex, c, nameof(Component.LateUpdate));
            }
        }

        RunPosted();
        FlushDestroys();
        Layout.Run();
        Drawer.Draw(Renderer);
        Audio.Update();
        Routines.StepEndOfFrame();
        Input.EndFrame();
    }

    private List<Component> CollectActive()
    {
        _frameComponents.Clear();
        // Depth-first, in tree order, from a snapshot so changes made by callbacks apply next frame.
        var stack = _stack;
        stack.Clear();
        stack.Push(Scene.UiRoot);
        stack.Push(Scene.WorldRoot);
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            if (!n.ActiveInHierarchy || n.IsDestroyed)
                continue;
            foreach (var c in n.ComponentList)
                _frameComponents.Add(c);
            var children = n.ChildList;
            for (var i = children.Count - 1; i >= 0; i--)
                stack.Push(children[i]);
        }
        return _frameComponents;
    }

    private void RunPosted()
    {
        var count = _posted.Count;
        for (var i = 0; i < count && _posted.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, "Main-thread action");
            }
        }
    }

    internal void QueueDestroy(Node node) => _pendingNodes.Add(node);

    internal void QueueDestroy(Component component) => _pendingComponents.Add(component);

    /// <summary>Removes everything destroyed during the frame.</summary>
    public void FlushDestroys()
    {
        while (_pendingNodes.Count > 0 || _pendingComponents.Count > 0)
        {
            var nodes = _pendingNodes.ToArray();
            var comps = _pendingComponents.ToArray();
            _pendingNodes.Clear();
            _pendingComponents.Clear();
            foreach (var c in comps)
                c.FinishDestroy();
            foreach (var n in nodes)
            {
                Tweens.KillTree(n);
                n.DestroyNow();
            }
        }
    }

    private static void Report(Exception ex, Component c, string what) =>
        EngineLog.Exception(ex, $"{c.GetType().Name}.{what} on \"{c.Node.Path}\"");
}
