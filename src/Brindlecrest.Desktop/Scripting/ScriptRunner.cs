using System.Globalization;
using Brindlecrest.Engine;

namespace Brindlecrest.Desktop.Scripting;

/// <summary>
/// Plays a script against the running game, one frame at a time: <see cref="BeforeFrame"/> is called before each
/// frame and injects input through the loop's input routing, exactly as the real mouse and keyboard would.
/// </summary>
public sealed class ScriptRunner
{
    private readonly IReadOnlyList<ScriptStep> _steps;
    private readonly GameLoop _loop;
    private readonly Action<string, Action<string?>> _screenshot;
    private int _index;
    private int _phase;
    private int _framesLeft;
    private double _waited;
    private bool _screenshotPending;
    private bool _injected;
    private System.Numerics.Vector2 _moveFrom;
    private readonly Func<IReadOnlyList<Node>> _pointedAt;
    // The element a tutorial step is about to click, and how many frames its centre has kept still.
    private Node? _candidate;
    private System.Numerics.Vector2 _candidateCentre;
    private int _stillFrames;
    private long _sampledFrame = -1;
    private bool _pressed;
    private double _sinceClick;
    private int _clicks;
    private readonly TimeProvider _clock;
    // Per open block, by the index of its first step: the rounds still to run, or the wall-clock end of a loop-for.
    private readonly Dictionary<int, (int Left, DateTimeOffset Until)> _blocks = [];

    /// <summary>Frames a move takes.</summary>
    public const int MoveFrames = 6;

    /// <summary>Frames a tutorial target's centre must keep still before it is clicked: a panel flying in carries it.</summary>
    public const int StillFrames = 3;

    /// <summary>
    /// Seconds between two clicks when following the tutorial: about a player's pace, and time for the answer to a
    /// bid to arrive before the next one is made.
    /// </summary>
    public const double FollowPauseSeconds = 1.5;

    /// <param name="screenshot">Saves the next frame to a file and reports null or the failure.</param>
    /// <param name="pointedAt">The elements the tutorial's clouds point at now.</param>
    /// <param name="clock">The wall clock a loop-for runs by (the game's frame time may be fixed).</param>
    public ScriptRunner(IReadOnlyList<ScriptStep> steps, GameLoop loop, Action<string, Action<string?>> screenshot,
        Func<IReadOnlyList<Node>>? pointedAt = null, TimeProvider? clock = null)
    {
        _clock = clock ?? TimeProvider.System;
        _steps = steps;
        _loop = loop;
        _screenshot = screenshot;
        _pointedAt = pointedAt ?? (() => []);
    }

    /// <summary>Every step ran (and the frame after the last input), or one failed.</summary>
    public bool Finished => Failure != null || (_index >= _steps.Count && !_injected);

    /// <summary>"line N: step: why" once a step has failed.</summary>
    public string? Failure { get; private set; }

    /// <summary>Advances the script; <paramref name="dt"/> is the real time the last frame took.</summary>
    public void BeforeFrame(float dt)
    {
        // Checks run back to back; a step that waits returns until a later frame, and one that injected input
        // lets a frame run so the next step sees what the input did.
        _injected = false;
        // Before its first frame the scene has every screen switched on while they register; what the
        // player first sees is only there after it.
        if (_loop.FrameCount == 0)
            return;
        while (!Finished)
        {
            var step = _steps[_index];
            try
            {
                if (!Advance(step, dt))
                    return;
            }
            catch (ScriptException e)
            {
                Failure = $"{step}: {e.Message}";
                return;
            }
            _index++;
            _phase = 0;
            dt = 0;
            if (_injected)
                return;
        }
    }

    // True when the step is done; false to be called again before the next frame.
    private bool Advance(ScriptStep step, float dt)
    {
        switch (step.Kind)
        {
            case StepKind.Wait:
                if (_phase++ == 0)
                    _framesLeft = step.Frames;
                return _framesLeft-- <= 0;
            case StepKind.WaitFor or StepKind.WaitForEnabled or StepKind.WaitForStill:
                if (_phase++ == 0)
                    _waited = 0;
                else
                    _waited += dt;
                // Clones share their template's name (the bidders' avatars): any node on the path will do.
                var active = Matches(step.Path!).Where(n => n.ActiveInHierarchy).ToList();
                var found = active.FirstOrDefault();
                if (active.Any(n => IsReady(step.Kind, n)))
                    return true;
                if (_waited >= step.Seconds)
                    throw new ScriptException(found == null || step.Kind == StepKind.WaitFor
                        ? $"{Describe(step.Path!)} after {step.Seconds:0.##} s"
                        : $"{step.Path} is still {(step.Kind == StepKind.WaitForEnabled ? "not usable" : "moving")} after {step.Seconds:0.##} s");
                return false;
            case StepKind.Click:
                return Click(step.Path!);
            case StepKind.ClickTutorial or StepKind.WaitForTutorial:
                return ClickTutorial(step, dt);
            case StepKind.FollowTutorial:
                return FollowTutorial(step, dt);
            case StepKind.Press:
                _loop.Input.PointerMove(_loop.Scene.ScreenRect(Require(step.Path!)).Center);
                _loop.Input.PointerDown();
                _injected = true;
                return true;
            case StepKind.Move:
                return Move(step.Offset);
            case StepKind.Release:
                _loop.Input.PointerUp();
                _injected = true;
                return true;
            case StepKind.Type:
                if (_phase < 2)
                {
                    Click(step.Path!);
                    return false;
                }
                _loop.Input.TypeText(step.Text!);
                _injected = true;
                return true;
            case StepKind.Key:
                var (key, alt) = ScriptKeys.Parse(step.Argument!);
                if (alt)
                    _loop.Input.KeyDown(Key.LeftAlt);
                _loop.Input.Tap(key);
                if (alt)
                    _loop.Input.KeyUp(Key.LeftAlt);
                _injected = true;
                return true;
            case StepKind.Screenshot:
                return Screenshot(step.Argument!);
            case StepKind.Repeat or StepKind.LoopFor:
                _blocks[_index] = (step.Frames, _clock.GetUtcNow().AddSeconds(step.Seconds));
                return true;
            case StepKind.End:
                var start = step.Frames;
                var (left, until) = _blocks[start];
                var again = _steps[start].Kind == StepKind.Repeat ? --left > 0 : _clock.GetUtcNow() < until;
                _blocks[start] = (left, until);
                // A soak reads these to take the process's memory once a round.
                EngineLog.Debug($"script: a round of {_steps[start]} ended");
                if (again)
                {
                    // Back to the block's first step (the caller moves one on); a frame runs first, so a body
                    // that never waits cannot hold the loop in one frame.
                    _index = start;
                    _injected = true;
                }
                return true;
            case StepKind.AssertActive:
                Require(step.Path!);
                return true;
            case StepKind.AssertInactive:
                var nodes = Matches(step.Path!).ToList();
                if (nodes.Count == 0)
                    throw new ScriptException(Describe(step.Path!));
                if (nodes.Any(n => n.ActiveInHierarchy))
                    throw new ScriptException($"{step.Path} is active");
                return true;
            case StepKind.AssertOn or StepKind.AssertOff:
                if (Require(step.Path!).GetComponent<Toggle>() is not { } toggle)
                    throw new ScriptException($"{step.Path} is not a switch");
                if (toggle.IsOn != (step.Kind == StepKind.AssertOn))
                    throw new ScriptException($"{step.Path} is {(toggle.IsOn ? "on" : "off")}");
                return true;
            case StepKind.AssertText or StepKind.AssertContains:
                var text = TextOf(Require(step.Path!));
                if (text == null)
                    throw new ScriptException($"{step.Path} shows no text");
                if (step.Kind == StepKind.AssertText ? text != step.Text : !text.Contains(step.Text!, StringComparison.Ordinal))
                    throw new ScriptException($"expected {(step.Kind == StepKind.AssertText ? "" : "a text holding ")}\"{step.Text}\", the text is \"{text}\"");
                return true;
            default:
                throw new ScriptException("cannot run this step");
        }
    }

    // Press on one frame, release on the next, at the node's centre on screen (through the camera for world nodes).
    private bool Click(string path)
    {
        var node = Require(path);
        if (_phase == 0)
        {
            var centre = _loop.Scene.ScreenRect(node).Center;
            _loop.Input.PointerMove(centre);
            _loop.Input.PointerDown();
            _phase = 1;
            return false;
        }
        _loop.Input.PointerUp();
        _phase = 2;
        _injected = true;
        return true;
    }

    // Waits for a cloud on an element that takes the click now, and clicks its centre (or only waits).
    private bool ClickTutorial(ScriptStep step, float dt)
    {
        if (_phase == 0)
        {
            _phase = 1;
            _waited = 0;
        }
        else if (_phase == 1)
            _waited += dt;
        if (_phase == 2)
        {
            _loop.Input.PointerUp();
            _injected = true;
            return true;
        }
        if (ReadyTutorialTarget() is { } target)
        {
            if (step.Kind == StepKind.WaitForTutorial)
                return true;
            PressAt(target);
            _phase = 2;
            return false;
        }
        if (_waited >= step.Seconds)
            throw new ScriptException($"no tutorial cloud pointed at anything to click after {step.Seconds:0.##} s ({DescribeClouds()})");
        return false;
    }

    // Clicks wherever the clouds point, at a player's pace, until the node of the path shows.
    private bool FollowTutorial(ScriptStep step, float dt)
    {
        if (_phase++ == 0)
        {
            _waited = 0;
            _sinceClick = FollowPauseSeconds;
            _clicks = 0;
        }
        else
        {
            _waited += dt;
            _sinceClick += dt;
        }
        if (_pressed)
        {
            _loop.Input.PointerUp();
            _pressed = false;
            _sinceClick = 0;
            _clicks++;
            return false;
        }
        if (Matches(step.Path!).Any(n => n.ActiveInHierarchy))
            return true;
        if (_waited >= step.Seconds)
            throw new ScriptException($"{step.Path} did not show after {step.Seconds:0.##} s and {_clicks} clicks where the clouds pointed ({DescribeClouds()})");
        // Stillness is watched through the pause too.
        if (ReadyTutorialTarget() is { } target && _sinceClick >= FollowPauseSeconds)
        {
            PressAt(target);
            _pressed = true;
        }
        return false;
    }

    private void PressAt(Node target)
    {
        _loop.Input.PointerMove(_loop.Scene.ScreenRect(target).Center);
        _loop.Input.PointerDown();
        _candidate = null;
    }

    // An element a cloud points at that a click at its centre reaches and that takes it, once it has kept still.
    private Node? ReadyTutorialTarget()
    {
        var target = _pointedAt().FirstOrDefault(TakesClickAtCentre);
        if (target == null)
        {
            _candidate = null;
            return null;
        }
        var centre = _loop.Scene.ScreenRect(target).Center;
        if (target != _candidate || System.Numerics.Vector2.Distance(centre, _candidateCentre) > 1f)
        {
            _candidate = target;
            _candidateCentre = centre;
            _stillFrames = 0;
            _sampledFrame = _loop.FrameCount;
            return null;
        }
        if (_loop.FrameCount != _sampledFrame)
        {
            _sampledFrame = _loop.FrameCount;
            _stillFrames++;
        }
        return _stillFrames >= StillFrames ? target : null;
    }

    // The widget that would take a click at the element's centre is the element's own (or its label's button's),
    // and it is usable now: nothing covers it and it is not switched off.
    private bool TakesClickAtCentre(Node target)
    {
        var own = WidgetOf(target);
        if (own is not { IsActiveAndEnabled: true, IsInteractable: true })
            return false;
        var hit = _loop.Input.Raycast(_loop.Scene.ScreenRect(target).Center);
        return hit != null && WidgetOf(hit.Node) == own;
    }

    private static Selectable? WidgetOf(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            if (n.GetComponent<Selectable>() is { } widget)
                return widget;
        }
        return null;
    }

    // Each element a cloud points at, and why a click cannot go there now.
    private string DescribeClouds()
    {
        var targets = _pointedAt();
        return targets.Count == 0 ? "no cloud is shown" : "clouds on " + string.Join(", ", targets.Select(t => t.Path + WhyNotClickable(t)));
    }

    private string WhyNotClickable(Node target)
    {
        if (WidgetOf(target) is not { IsActiveAndEnabled: true, IsInteractable: true })
            return " (not usable)";
        var hit = _loop.Input.Raycast(_loop.Scene.ScreenRect(target).Center);
        return hit == null || WidgetOf(hit.Node) != WidgetOf(target) ? $" (covered by {hit?.Node.Path ?? "nothing"})" : "";
    }

    // The pointer travels the offset in even steps over a few frames, as a hand drags, held or not.
    private bool Move(System.Numerics.Vector2 offset)
    {
        if (_phase == 0)
            _moveFrom = _loop.Input.PointerPosition;
        _phase++;
        _loop.Input.PointerMove(_moveFrom + offset * _phase / MoveFrames);
        _injected = true;
        return _phase == MoveFrames;
    }

    // What a wait step waits for, once its node is active.
    private bool IsReady(StepKind kind, Node node) => kind switch
    {
        StepKind.WaitForEnabled => IsEnabled(node),
        // A panel flying in moves its children with it: still means no tween on the node or above it.
        StepKind.WaitForStill => !_loop.Tweens.IsAnimated(node),
        _ => true,
    };

    // A widget that takes input (a button, field, toggle...) and would take it now.
    private static bool IsEnabled(Node node) => node.GetComponent<Selectable>() is { IsActiveAndEnabled: true, IsInteractable: true };

    private bool Screenshot(string file)
    {
        if (_phase == 0)
        {
            _phase = 1;
            _screenshotPending = true;
            _screenshot(file, error =>
            {
                _screenshotPending = false;
                if (error != null)
                    Failure = $"{_steps[_index]}: {error}";
            });
            return false;
        }
        return !_screenshotPending;
    }

    private Node Require(string path) =>
        Matches(path).FirstOrDefault(n => n.ActiveInHierarchy) ?? throw new ScriptException(Describe(path));

    // Every node the path names, following each child of a repeated name, from the node Find would give onwards.
    // A part "Name[k]" takes only the k-th child of that name (from 0), for a list of clones.
    private IEnumerable<Node> Matches(string path)
    {
        if (path.Contains('['))
            return Indexed(path);
        return Repeated(path);
    }

    private IEnumerable<Node> Repeated(string path)
    {
        if (_loop.Scene.Find(path) is not { } first)
            yield break;
        yield return first;
        var parts = path.Trim('/').Split('/');
        var start = first;
        for (int i = parts.Length - 1; i > 0 && start.Parent != null; i--)
            start = start.Parent;
        var level = new List<Node> { start };
        foreach (var part in parts.Skip(1))
            level = level.SelectMany(n => n.Children).Where(c => c.Name == part && !c.IsDestroyed).ToList();
        foreach (var node in level)
        {
            if (node != first)
                yield return node;
        }
    }

    private List<Node> Indexed(string path)
    {
        var parts = path.Trim('/').Split('/');
        var level = _loop.Scene.Find(parts[0]) is { } root ? new List<Node> { root } : [];
        foreach (var part in parts.Skip(1))
        {
            var open = part.IndexOf('[');
            var name = open < 0 ? part : part[..open];
            int? index = open >= 0 && part.EndsWith(']') && int.TryParse(part[(open + 1)..^1], NumberStyles.None, CultureInfo.InvariantCulture, out var k) ? k : null;
            if (open >= 0 && index == null)
                throw new ScriptException($"{part}: the index must be a number in brackets");
            level = [.. level.SelectMany(n =>
            {
                var named = n.Children.Where(c => c.Name == name && !c.IsDestroyed);
                return index is { } i ? named.Skip(i).Take(1) : named;
            })];
        }
        return level;
    }

    // Names the first missing part of the path, so a typo is easy to spot.
    private string Describe(string path)
    {
        var node = _loop.Scene.Find(path);
        if (node != null)
            return $"{path} is not active";
        var parts = path.Trim('/').Split('/');
        for (var i = parts.Length - 1; i > 0; i--)
        {
            var parent = string.Join('/', parts[..i]);
            if (_loop.Scene.Find(parent) != null)
                return $"no node \"{parts[i]}\" under {parent} (looking for {path})";
        }
        return $"no node {path}";
    }

    // An input field's typed text; else the node's own label, else the first label below it (a button's caption).
    private static string? TextOf(Node node)
    {
        if (node.GetComponent<InputField>() is { } field)
            return field.Text;
        var text = node.GetComponent<Text>() ?? node.GetComponentInChildren<Text>();
        return text?.PlainText;
    }
}
