using System.Numerics;

namespace Brindlecrest.Engine;

/// <summary>
/// The scene: a world root seen through <see cref="Camera"/>, and a UI root drawn over it in screen space.
/// The UI works in a reference resolution scaled to fit the window; the reference rect is extended on the long
/// side (never letterboxed), so anchored panels stick to the window's edges.
/// </summary>
public sealed class Scene
{
    /// <summary>
    /// UI world unit: one world unit of the UI is this many reference pixels. The UI root is scaled by its inverse,
    /// so positions inside the UI are in reference pixels while world positions of UI nodes are in units
    /// (a jump of 2.6 units rises 260 reference pixels).
    /// </summary>
    public const float UiPixelsPerUnit = 100f;

    public Scene(int windowWidth = 1920, int windowHeight = 1080)
    {
        WorldRoot = new Node("World") { RootOf = this };
        UiRoot = new Node("UI") { RootOf = this, LocalScale = new Vector3(1 / UiPixelsPerUnit, 1 / UiPixelsPerUnit, 1) };
        UiRoot.Rect.Place(Vector2.Zero, ReferenceResolution);
        WorldRoot.RefreshActivation();
        UiRoot.RefreshActivation();
        Resize(windowWidth, windowHeight);
    }

    public Node WorldRoot { get; }

    public Node UiRoot { get; }

    public WorldCamera Camera { get; } = new();

    public Vector2 ReferenceResolution { get; private set; } = new(1920, 1080);

    public Vector2 WindowSize { get; private set; }

    /// <summary>Window pixels per reference pixel.</summary>
    public float UiScale { get; private set; } = 1f;

    /// <summary>The UI root's size in reference pixels: the reference resolution extended on the long side.</summary>
    public Vector2 CanvasSize => UiRoot.Rect.SizeDelta;

    public void SetReferenceResolution(Vector2 size)
    {
        ReferenceResolution = size;
        Resize((int)WindowSize.X, (int)WindowSize.Y);
    }

    public void Resize(int width, int height)
    {
        width = System.Math.Max(1, width);
        height = System.Math.Max(1, height);
        WindowSize = new Vector2(width, height);
        UiScale = MathF.Min(width / ReferenceResolution.X, height / ReferenceResolution.Y);
        UiRoot.Rect.SizeDelta = WindowSize / UiScale;
        Camera.ViewportSize = WindowSize;
    }

    /// <summary>UI world units to screen pixels (origin top-left, y down).</summary>
    public Matrix3x2 UiViewMatrix =>
        Matrix3x2.CreateScale(UiPixelsPerUnit * UiScale, -UiPixelsPerUnit * UiScale) * Matrix3x2.CreateTranslation(0, WindowSize.Y);

    /// <summary>The screen matrix of the tree <paramref name="node"/> belongs to (UI or world).</summary>
    public Matrix3x2 ViewMatrixFor(Node node) => node.Root == UiRoot ? UiViewMatrix : Camera.ViewMatrix;

    /// <summary>A node's local space to screen pixels.</summary>
    public Matrix3x2 LocalToScreen(Node node) => node.LocalToWorld * ViewMatrixFor(node);

    public Vector2 ScreenToLocal(Node node, Vector2 screen) => Vector2.Transform(screen, Transform2D.Inverse(LocalToScreen(node)));

    public Vector2 LocalToScreenPoint(Node node, Vector2 local) => Vector2.Transform(local, LocalToScreen(node));

    /// <summary>
    /// Where <paramref name="target"/>'s pivot is, as a world position of the tree <paramref name="treeMember"/> is in.
    /// The UI and the map are different spaces; across them the point is carried through the screen, so a UI piece
    /// sent to this position lands where the player sees the target (a picture flying to a city on the map).
    /// </summary>
    public Vector3 PositionForTree(Node target, Node treeMember)
    {
        if (target.Root == treeMember.Root)
            return target.Position;
        var screen = LocalToScreenPoint(target, Vector2.Zero);
        var world = Vector2.Transform(screen, Transform2D.Inverse(ViewMatrixFor(treeMember)));
        return new Vector3(world, target.Position.Z);
    }

    /// <summary>Screen-space bounds of a node's rect (its origin when it has none).</summary>
    public RectF ScreenRect(Node node)
    {
        var r = node.HasRect ? node.Rect.Rect : default;
        var m = LocalToScreen(node);
        Span<Vector2> pts =
        [
            Vector2.Transform(new Vector2(r.XMin, r.YMin), m), Vector2.Transform(new Vector2(r.XMax, r.YMin), m),
            Vector2.Transform(new Vector2(r.XMin, r.YMax), m), Vector2.Transform(new Vector2(r.XMax, r.YMax), m),
        ];
        return RectF.Bounds(pts);
    }

    /// <summary>Finds a node by path from the roots: "UIManager/LoginScreen/Panel" looks under the UI root, then the world root.</summary>
    public Node? Find(string path)
    {
        var trimmed = path.Trim('/');
        foreach (var root in new[] { UiRoot, WorldRoot })
        {
            if (trimmed == root.Name)
                return root;
            var found = trimmed.StartsWith(root.Name + "/", StringComparison.Ordinal) ? root.Find(trimmed[(root.Name.Length + 1)..]) : null;
            found ??= root.Find(trimmed);
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>The first component of type T on an active node (depth first, UI before world); null when none.</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class =>
        UiRoot.GetComponentInChildren<T>(includeInactive) ?? WorldRoot.GetComponentInChildren<T>(includeInactive);

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = UiRoot.GetComponentsInChildren<T>(includeInactive);
        list.AddRange(WorldRoot.GetComponentsInChildren<T>(includeInactive));
        return list;
    }
}
