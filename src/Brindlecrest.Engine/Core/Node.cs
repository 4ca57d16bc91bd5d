using System.Numerics;

namespace Brindlecrest.Engine;

/// <summary>
/// An object of the scene tree: a name, a tag, an active flag, a transform, ordered children and components.
/// A node that is not under a scene root is never active in the hierarchy, so its components are not created
/// until it is attached to a live part of the scene.
/// </summary>
public class Node
{
    private readonly List<Node> _children = [];
    private readonly List<Component> _components = [];
    private Node? _parent;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private float _localRotation;
    private RectTransform? _rect;

    public Node(string name = "Node", Node? parent = null)
    {
        Name = name;
        if (parent != null)
            SetParent(parent);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "";

    /// <summary>The scene this node is a root of, or null.</summary>
    public Scene? RootOf { get; internal set; }

    public bool IsDestroyed { get; private set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this node and all its ancestors are active and the top ancestor is a scene root.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public Node? Parent => _parent;

    public IReadOnlyList<Node> Children => _children;

    public int ChildCount => _children.Count;

    public Node GetChild(int index) => _children[index];

    public IReadOnlyList<Component> Components => _components;

    // The lists themselves, for the engine's per-frame walks (no boxed enumerators).
    internal List<Component> ComponentList => _components;

    internal List<Node> ChildList => _children;

    public Node Root
    {
        get
        {
            var n = this;
            while (n._parent != null)
                n = n._parent;
            return n;
        }
    }

    public Scene? Scene => Root.RootOf;

    public override string ToString() => Path;

    /// <summary>Names from the top ancestor down to this node, joined with '/'.</summary>
    public string Path => _parent == null ? Name : _parent.Path + "/" + Name;

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
            return;
        _activeSelf = active;
        RefreshActivation();
    }

    /// <summary>
    /// Moves this node under <paramref name="parent"/> as its last child. With <paramref name="keepWorld"/>
    /// the world position, rotation and scale stay as they are; otherwise the local values are kept.
    /// </summary>
    public void SetParent(Node? parent, bool keepWorld = false)
    {
        if (parent == _parent)
            return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this)
                throw new InvalidOperationException($"Cannot parent \"{Name}\" under its own descendant \"{parent!.Name}\".");
        if (RootOf != null)
            throw new InvalidOperationException($"\"{Name}\" is a scene root.");

        var worldPos = keepWorld ? Position : default;
        var worldRot = keepWorld ? Rotation : 0;
        var worldScale = keepWorld ? LossyScale : default;

        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);

        if (keepWorld)
        {
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            Position = worldPos;
        }
        RefreshActivation();
    }

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    public int SiblingIndex
    {
        get => _parent?._children.IndexOf(this) ?? 0;
        set
        {
            if (_parent == null)
                return;
            var list = _parent._children;
            list.Remove(this);
            list.Insert(System.Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>
    /// Finds a descendant by a relative child path such as "Panel/Btns/OkBtn"; null when any step is missing.
    /// Destroyed children are passed over even before they leave the tree at the end of the frame.
    /// </summary>
    public Node? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Node? next = null;
            foreach (var c in node._children)
            {
                if (c.Name == part && !c.IsDestroyed)
                {
                    next = c;
                    break;
                }
            }
            if (next == null)
                return null;
            node = next;
        }
        return node;
    }

    /// <summary>Whether <paramref name="ancestor"/> is this node or one of its ancestors.</summary>
    public bool IsChildOf(Node ancestor)
    {
        for (var n = this; n != null; n = n._parent)
            if (n == ancestor)
                return true;
        return false;
    }

    // ---- transform ----

    /// <summary>Local position; for a node with a rect it is derived from the anchors and the anchored position.</summary>
    public Vector3 LocalPosition
    {
        get => _rect == null ? _localPosition : new Vector3(_rect.PivotPositionInParent(), _localPosition.Z);
        set
        {
            if (_rect != null)
                _rect.AnchoredPosition = new Vector2(value.X, value.Y) - _rect.AnchorReference();
            _localPosition = value;
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>Rotation about the z axis in degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set => _localRotation = value;
    }

    public Matrix3x2 LocalMatrix
    {
        get
        {
            var p = LocalPosition;
            return Transform2D.Compose(new Vector2(p.X, p.Y), _localRotation, new Vector2(_localScale.X, _localScale.Y));
        }
    }

    /// <summary>Local space to world space (the space of the scene root's parent, i.e. the root's own coordinates).</summary>
    public Matrix3x2 LocalToWorld => _parent == null ? LocalMatrix : LocalMatrix * _parent.LocalToWorld;

    public Matrix3x2 WorldToLocal => Transform2D.Inverse(LocalToWorld);

    /// <summary>
    /// World position (z is carried along, never used for drawing): in units of the root's space. The UI root and
    /// the world root are separate spaces; <see cref="Scene.PositionForTree"/> converts between them.
    /// </summary>
    public Vector3 Position
    {
        get
        {
            var p = _parent == null ? new Vector2(LocalPosition.X, LocalPosition.Y) : Vector2.Transform(new Vector2(LocalPosition.X, LocalPosition.Y), _parent.LocalToWorld);
            return new Vector3(p, WorldZ);
        }
        set
        {
            var local = _parent == null ? new Vector2(value.X, value.Y) : Vector2.Transform(new Vector2(value.X, value.Y), _parent.WorldToLocal);
            LocalPosition = new Vector3(local, value.Z - (_parent?.WorldZ ?? 0));
        }
    }

    private float WorldZ => _localPosition.Z + (_parent?.WorldZ ?? 0);

    /// <summary>World rotation in degrees.</summary>
    public float Rotation
    {
        get => _localRotation + (_parent?.Rotation ?? 0);
        set => _localRotation = value - (_parent?.Rotation ?? 0);
    }

    /// <summary>Product of the scales up the chain (rotation ignored).</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _localScale * _parent.LossyScale;

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);

    public Vector2 InverseTransformPoint(Vector2 world) => Vector2.Transform(world, WorldToLocal);

    /// <summary>The rect layout of this node, created on first use.</summary>
    public RectTransform Rect => _rect ??= new RectTransform(this, new Vector2(_localPosition.X, _localPosition.Y));

    public bool HasRect => _rect != null;

    // ---- components ----

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    private void Attach(Component c)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"\"{Name}\" is destroyed.");
        c.Node = this;
        if (c.NeedsRect)
            _ = Rect;
        _components.Add(c);
        c.Sync();
    }

    internal void AttachSilently(Component c)
    {
        c.Node = this;
        _components.Add(c);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed)
                return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed)
                list.Add(t);
        return list;
    }

    /// <summary>The first component of type T on this node or a descendant, depth first; inactive nodes are skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !IsDetachedActive())
            return null;
        var own = GetComponent<T>();
        if (own != null)
            return own;
        foreach (var child in _children)
        {
            if (!includeInactive && !child._activeSelf)
                continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        if (includeInactive || _activeInHierarchy || IsDetachedActive())
            CollectComponents(list, includeInactive);
        return list;
    }

    private void CollectComponents<T>(List<T> list, bool includeInactive) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed)
                list.Add(t);
        foreach (var child in _children)
            if (includeInactive || child._activeSelf)
                child.CollectComponents(list, includeInactive);
    }

    // A node being built outside the scene counts as active for searches when its own chain of flags is on.
    private bool IsDetachedActive()
    {
        for (var n = this; n != null; n = n._parent)
            if (!n._activeSelf)
                return false;
        return Root.RootOf == null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n._parent)
        {
            var c = n.GetComponent<T>();
            if (c != null)
                return c;
        }
        return null;
    }

    // ---- activation ----

    private bool ComputeActiveInHierarchy() =>
        _activeSelf && (_parent == null ? RootOf != null : _parent._activeInHierarchy);

    internal void RefreshActivation()
    {
        var changed = new List<Node>();
        UpdateActiveFlags(changed);
        foreach (var n in changed)
            n.SyncComponents();
    }

    private void UpdateActiveFlags(List<Node> changed)
    {
        var now = ComputeActiveInHierarchy();
        if (now == _activeInHierarchy)
            return;
        _activeInHierarchy = now;
        changed.Add(this);
        foreach (var child in _children)
            child.UpdateActiveFlags(changed);
    }

    private void SyncComponents()
    {
        // Callbacks may add or remove components; walk a copy.
        foreach (var c in _components.ToArray())
            c.Sync();
    }

    // ---- destroy ----

    /// <summary>Marks the node and its descendants destroyed now; they leave the tree at the end of the frame.</summary>
    public static void Destroy(Node? node)
    {
        if (node == null || node.IsDestroyed)
            return;
        if (node.RootOf != null)
            throw new InvalidOperationException("A scene root cannot be destroyed.");
        node.MarkDestroyed();
        var loop = GameLoop.Current;
        if (loop == null)
            node.DestroyNow();
        else
            loop.QueueDestroy(node);
    }

    /// <summary>Removes a component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed)
            return;
        component.IsDestroyed = true;
        var loop = GameLoop.Current;
        if (loop == null)
            component.FinishDestroy();
        else
            loop.QueueDestroy(component);
    }

    private void MarkDestroyed()
    {
        IsDestroyed = true;
        foreach (var c in _components)
            c.IsDestroyed = true;
        foreach (var child in _children)
            child.MarkDestroyed();
    }

    internal void DestroyNow()
    {
        _parent?._children.Remove(this);
        _parent = null;
        TearDown();
    }

    private void TearDown()
    {
        _activeInHierarchy = false;
        foreach (var c in _components.ToArray())
            c.FinishDestroy();
        foreach (var child in _children.ToArray())
            child.TearDown();
    }

    // ---- cloning ----

    /// <summary>
    /// Deep copy of <paramref name="template"/>: its descendants and their components. Component fields are copied by
    /// <see cref="Component.CopyFrom"/>; references to nodes and components inside the template point at their copies.
    /// The copy is attached to <paramref name="parent"/> (local values kept) and created there if active.
    /// </summary>
    public static Node Clone(Node template, Node? parent)
    {
        var map = new CloneMap();
        var copy = template.CopyTree(map);
        foreach (var (source, target) in map.ComponentPairs)
            target.CopyFrom(source, map);
        if (parent != null)
            copy.SetParent(parent);
        return copy;
    }

    /// <summary>Clones under the template's own parent.</summary>
    public static Node Clone(Node template) => Clone(template, template.Parent);

    private Node CopyTree(CloneMap map)
    {
        var copy = new Node(Name) { Tag = Tag, _activeSelf = _activeSelf, _localPosition = _localPosition, _localScale = _localScale, _localRotation = _localRotation };
        if (_rect != null)
            copy._rect = _rect.CopyFor(copy);
        map.Add(this, copy);
        foreach (var c in _components)
        {
            if (c.IsDestroyed)
                continue;
            var cc = (Component)(Activator.CreateInstance(c.GetType()) ?? throw new InvalidOperationException($"Cannot clone {c.GetType()}."));
            copy.AttachSilently(cc);
            map.Add(c, cc);
        }
        foreach (var child in _children)
        {
            if (child.IsDestroyed)
                continue;
            var cc = child.CopyTree(map);
            cc._parent = copy;
            copy._children.Add(cc);
        }
        return copy;
    }
}
