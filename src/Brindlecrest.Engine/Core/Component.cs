using System.Collections;
using System.Reflection;

namespace Brindlecrest.Engine;

/// <summary>
/// Behaviour attached to a <see cref="Node"/>. Lifecycle: <see cref="OnCreate"/> once, the first time the node is
/// active in the hierarchy; <see cref="OnEnable"/>/<see cref="OnDisable"/> on every change of "active and enabled";
/// <see cref="Update"/> and <see cref="LateUpdate"/> every frame while active and enabled; <see cref="OnDestroy"/>
/// when destroyed after having been created.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private bool _created;
    private bool _enabledNotified;

    public Node Node { get; internal set; } = null!;

    public bool IsDestroyed { get; internal set; }

    public bool IsCreated => _created;

    /// <summary>Switches only this component; the node stays as it is.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            Sync();
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Node.ActiveInHierarchy;

    /// <summary>Whether the node needs a rect for this component to work; the rect is created when the component is added.</summary>
    protected internal virtual bool NeedsRect => false;

    protected internal virtual void OnCreate() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void Update(float dt) { }

    protected internal virtual void LateUpdate(float dt) { }

    protected internal virtual void OnDestroy() { }

    /// <summary>Called on every active component when the application is paused (focus lost, minimised) or resumed.</summary>
    protected internal virtual void OnPause(bool paused) { }

    // Brings the lifecycle callbacks in line with the current state; safe to call at any time, repeatedly.
    internal void Sync()
    {
        if (!Node.ActiveInHierarchy || IsDestroyed)
        {
            if (_enabledNotified)
            {
                _enabledNotified = false;
                Guard(OnDisable, nameof(OnDisable));
            }
            if (!Node.ActiveInHierarchy)
                GameLoop.Current?.Routines.StopAll(this);
            return;
        }
        if (!_created)
        {
            _created = true;
            Guard(OnCreate, nameof(OnCreate));
        }
        var want = _enabled && Node.ActiveInHierarchy && !IsDestroyed;
        if (want && !_enabledNotified)
        {
            _enabledNotified = true;
            Guard(OnEnable, nameof(OnEnable));
        }
        else if (!want && _enabledNotified)
        {
            _enabledNotified = false;
            Guard(OnDisable, nameof(OnDisable));
        }
    }

    internal void FinishDestroy()
    {
        IsDestroyed = true;
        if (_enabledNotified)
        {
            _enabledNotified = false;
            Guard(OnDisable, nameof(OnDisable));
        }
        if (_created)
            Guard(OnDestroy, nameof(OnDestroy));
        var loop = GameLoop.Current;
        loop?.Routines.StopAll(this);
        loop?.Tweens.Kill(this);
        Node.RemoveComponent(this);
    }

    private void Guard(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, $"{GetType().Name}.{what} on \"{Node.Path}\"");
        }
    }

    /// <summary>
    /// Copies the state of <paramref name="source"/> (same type) into this fresh copy during <see cref="Node.Clone(Node, Node?)"/>.
    /// The default copies every public instance field and public read-write property declared by subclasses,
    /// remapping references into the cloned tree; delegates, events and members marked <see cref="NotClonedAttribute"/>
    /// are not copied, so listeners are never shared.
    /// Override to copy private state; call the base to keep the default.
    /// </summary>
    protected internal virtual void CopyFrom(Component source, CloneMap map)
    {
        foreach (var member in CopiedMembers(GetType()))
        {
            if (member is FieldInfo field)
                field.SetValue(this, map.Remap(field.GetValue(source)));
            else if (member is PropertyInfo property)
                property.SetValue(this, map.Remap(property.GetValue(source)));
        }
        _enabled = source._enabled;
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, MemberInfo[]> CopiedMembersByType = new();

    // What a clone copies, in copy order, found once per type: looking it up at every clone made lists slow to rebuild.
    private static MemberInfo[] CopiedMembers(Type type) => CopiedMembersByType.GetOrAdd(type, static type =>
    {
        var members = new List<MemberInfo>();
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                if (!f.IsInitOnly && !typeof(Delegate).IsAssignableFrom(f.FieldType) && !f.IsDefined(typeof(NotClonedAttribute)))
                    members.Add(f);
            }
            foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                if (p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0 && p.SetMethod?.IsPublic == true
                    && !typeof(Delegate).IsAssignableFrom(p.PropertyType) && !p.IsDefined(typeof(NotClonedAttribute)))
                    members.Add(p);
            }
        }
        return [.. members];
    });

    // ---- shortcuts ----

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();

    public Node? Find(string path) => Node.Find(path);

    /// <summary>Starts a routine owned by this component; it stops when the node is deactivated or destroyed.</summary>
    public Routine StartRoutine(IEnumerator steps) =>
        (GameLoop.Current ?? throw new InvalidOperationException("No game loop is running.")).Routines.Start(steps, this);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => GameLoop.Current?.Routines.StopAll(this);
}

/// <summary>Leaves a public field or property out of the default clone copy (the component copies it itself).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotClonedAttribute : Attribute;

/// <summary>Original-to-copy table of one clone operation.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component Source, Component Target)> _components = [];

    internal IReadOnlyList<(Component Source, Component Target)> ComponentPairs => _components;

    internal void Add(Node source, Node target) => _map[source] = target;

    internal void Add(Component source, Component target)
    {
        _map[source] = target;
        _components.Add((source, target));
    }

    /// <summary>The copy of a node or component of the template; anything else is returned as it is.</summary>
    public object? Remap(object? value) => value != null && _map.TryGetValue(value, out var copy) ? copy : value;

    public T? Remap<T>(T? value) where T : class => (T?)Remap((object?)value);
}
