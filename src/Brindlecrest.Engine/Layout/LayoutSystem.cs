namespace Brindlecrest.Engine;

/// <summary>
/// Runs the layout components once per frame (after destroys, before drawing) and on demand. Widths first, then
/// heights (a wrapped text's height depends on its width); on each axis sizes are gathered children first and
/// applied parents first.
/// </summary>
public sealed class LayoutSystem(GameLoop loop)
{
    private readonly List<ILayoutController> _controllers = [];

    /// <summary>Brings every layout group and fitter of the scene up to date now.</summary>
    public void Run()
    {
        Run(loop.Scene.UiRoot);
        Run(loop.Scene.WorldRoot);
    }

    private void Run(Node root)
    {
        _controllers.Clear();
        Collect(root);
        if (_controllers.Count == 0)
            return;
        for (var axis = 0; axis < 2; axis++)
        {
            for (var i = _controllers.Count - 1; i >= 0; i--)
                Guard(_controllers[i], c => c.CalculateLayout(axis));
            foreach (var c in _controllers)
                Guard(c, x => x.SetLayout(axis));
        }
    }

    private static void Guard(ILayoutController controller, Action<ILayoutController> step)
    {
        try
        {
            step(controller);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, $"Layout of {controller.GetType().Name}");
        }
    }

    private void Collect(Node node)
    {
        if (!node.ActiveInHierarchy || node.IsDestroyed)
            return;
        // A fitter sizes its node before the node's own group places the children inside it.
        foreach (var c in node.ComponentList)
            if (c is ContentSizeFitter fitter && c.IsActiveAndEnabled)
                _controllers.Add(fitter);
        foreach (var c in node.ComponentList)
            if (c is ILayoutController lc and not ContentSizeFitter && c.IsActiveAndEnabled)
                _controllers.Add(lc);
        foreach (var child in node.ChildList)
            Collect(child);
    }
}

/// <summary>A component that sets rects during the layout pass: first every CalculateLayout of an axis (deepest first), then every SetLayout.</summary>
public interface ILayoutController
{
    void CalculateLayout(int axis);

    void SetLayout(int axis);
}

/// <summary>Forces the layout of the current loop.</summary>
public static class LayoutRebuilder
{
    public static void ForceUpdate() => GameLoop.Current?.Layout.Run();
}
