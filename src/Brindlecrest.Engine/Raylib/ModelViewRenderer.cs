using System.Numerics;
using Brindlecrest.Engine.Resources;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RModel = Raylib_cs.Model;

namespace Brindlecrest.Engine.Raylib;

/// <summary>Renders every shown <see cref="ModelView"/> into its texture with a framing perspective camera.</summary>
internal sealed class ModelViewRenderer(Func<Scene> scene, Action<string> log) : IDisposable
{
    private const float FieldOfView = 30f;

    private readonly Dictionary<string, (RModel Model, BoundingBox Box)?> _models = [];
    private readonly Dictionary<Picture, RenderTexture2D> _targets = [];

    public void RenderAll()
    {
        var views = scene().FindComponents<ModelView>();
        foreach (var view in views)
        {
            if (view.IsActiveAndEnabled)
                Render(view);
        }
        ReleaseUnused(views);
    }

    private void Render(ModelView view)
    {
        var picture = view.Picture;
        if (!_targets.TryGetValue(picture, out var target))
        {
            target = Rl.LoadRenderTexture(picture.Width, picture.Height);
            Rl.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            _targets[picture] = target;
            picture.Handle = target.Texture;
        }
        Rl.BeginTextureMode(target);
        Rl.ClearBackground(RaylibRenderer.ToRaylib(view.Background));
        if (view.Model?.File is { } file && Load(file) is var (model, box))
        {
            var centre = (box.Min + box.Max) / 2;
            var radius = MathF.Max(0.001f, Vector3.Distance(box.Min, box.Max) / 2);
            var distance = radius / MathF.Tan(FieldOfView * MathF.PI / 360f) * 1.05f;
            var pitch = view.Pitch * MathF.PI / 180f;
            var camera = new Camera3D
            {
                Position = new Vector3(0, MathF.Sin(pitch), MathF.Cos(pitch)) * distance,
                Target = Vector3.Zero,
                Up = Vector3.UnitY,
                FovY = FieldOfView,
                Projection = CameraProjection.Perspective,
            };
            Rl.BeginMode3D(camera);
            // Turn about the model's own centre: move the centre to the origin, then rotate.
            var yaw = view.Yaw * MathF.PI / 180f;
            var offset = Vector3.Transform(-centre, Matrix4x4.CreateRotationY(yaw));
            Rl.DrawModelEx(model, offset, Vector3.UnitY, view.Yaw, Vector3.One, Raylib_cs.Color.White);
            Rl.EndMode3D();
        }
        Rl.EndTextureMode();
    }

    private (RModel, BoundingBox)? Load(string file)
    {
        if (_models.TryGetValue(file, out var loaded))
            return loaded;
        var model = Rl.LoadModel(file);
        if (Rl.IsModelValid(model))
            loaded = (model, Rl.GetModelBoundingBox(model));
        else
            log($"Model file {file} cannot be loaded; its view stays empty.");
        _models[file] = loaded;
        return loaded;
    }

    private void ReleaseUnused(List<ModelView> views)
    {
        if (_targets.Count <= views.Count)
            return;
        var shown = views.Select(v => v.Picture).ToHashSet();
        foreach (var picture in _targets.Keys.Where(p => !shown.Contains(p)).ToList())
        {
            Rl.UnloadRenderTexture(_targets[picture]);
            _targets.Remove(picture);
            picture.Handle = null;
        }
    }

    public void Dispose()
    {
        foreach (var target in _targets.Values)
            Rl.UnloadRenderTexture(target);
        _targets.Clear();
        foreach (var entry in _models.Values)
        {
            if (entry is var (model, _))
                Rl.UnloadModel(model);
        }
        _models.Clear();
    }
}
