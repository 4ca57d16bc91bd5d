/*
 * Draws one frame by walking two node trees, the world through the camera's view matrix and then
 * the UI through its own, so the UI lands on top. Both walks share one DrawContext, whose matrix
 * and alpha each node sets for its own graphics. DrawTree puts back alpha and pops its clip before
 * returning, so a sibling starts from its parent's state.
 */
using System.Numerics;

namespace Brindlecrest.Engine;

/// <summary>Walks the visible tree in sibling order (later siblings on top) and emits its graphics.</summary>
internal sealed class SceneDrawer(GameLoop loop)
{
    public void Draw(IRenderer renderer)
    {
        var scene = loop.Scene;
        var ctx = new DrawContext(renderer, loop.FontMetrics);
        renderer.BeginFrame((int)scene.WindowSize.X, (int)scene.WindowSize.Y, loop.ClearColor);
        DrawTree(scene.WorldRoot, scene.Camera.ViewMatrix, ctx);
        DrawTree(scene.UiRoot, scene.UiViewMatrix, ctx);
        renderer.EndFrame();
    }

    // One broken graphic must not blank the rest of the frame.
    private static void DrawGuarded(Graphic g, DrawContext ctx)
    {
        try
        {
            g.Draw(ctx);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, $"{g.GetType().Name}.Draw on \"{g.Node.Path}\"");
        }
    }

    private static void DrawTree(Node node, Matrix3x2 parentToScreen, DrawContext ctx)
    {
        if (!node.ActiveInHierarchy || node.IsDestroyed)
            return;
        // Row-vector order: the node's own transform applies first, then its parent's.
        var m = node.LocalMatrix * parentToScreen;
        var alpha = ctx.Alpha;
        var clipped = false;
        var components = node.Components;
        // Alpha and clip are settled before any graphic draws, so a group or mask listed after a
        // graphic still affects it. Nested groups multiply: 0.5 inside 0.5 gives 0.25.
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || c.IsDestroyed)
                continue;
            if (c is CanvasGroup group)
                ctx.Alpha *= group.Alpha;
            else if (c is RectMask && node.HasRect && !clipped)
            {
                ctx.LocalToScreen = m;
                ctx.Renderer.PushClip(ctx.ScreenBounds(node.Rect.Rect));
                clipped = true;
            }
        }
        ctx.LocalToScreen = m;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.Enabled && !g.IsDestroyed)
            {
                ctx.LocalToScreen = m;
                DrawGuarded(g, ctx);
            }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            DrawTree(children[i], m, ctx);
        // Runs after the children to paint over them, still under this node's clip and alpha. The
        // children left their own matrix in the context, hence the reset.
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IDrawOver over && components[i].IsActiveAndEnabled)
            {
                ctx.LocalToScreen = m;
                over.DrawOver(ctx);
            }
        }
        if (clipped)
            ctx.Renderer.PopClip();
        ctx.Alpha = alpha;
    }
}
