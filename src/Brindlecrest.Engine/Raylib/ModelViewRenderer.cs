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

    // Room left round a turning model, so its nearest corner does not touch the texture's edge.
    private const float TurningMargin = 1.04f;

    // Points sampled round each of the two circles a turning model sweeps.
    private const int CirclePoints = 32;

    private readonly Dictionary<string, (RModel Model, BoundingBox Box)?> _models = [];
    private readonly Dictionary<Picture, RenderTexture2D> _targets = [];
    private Shader? _lit;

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
        if (view.Model is { IsDrawable: true } asset && Load(asset) is var (model, box))
        {
            var centre = (box.Min + box.Max) / 2;
            var pitch = view.Pitch * MathF.PI / 180f;
            var towardsCamera = new Vector3(0, MathF.Sin(pitch), MathF.Cos(pitch));
            var (distance, lift) = view.FitTurning
                ? TurningCamera((box.Max - box.Min) / 2, pitch, (float)picture.Width / picture.Height)
                : (SphereDistance(box), 0f);
            var lookAt = new Vector3(0, MathF.Cos(pitch), -MathF.Sin(pitch)) * lift;
            var camera = new Camera3D
            {
                Position = lookAt + towardsCamera * distance,
                Target = lookAt,
                Up = Vector3.UnitY,
                FovY = FieldOfView,
                Projection = CameraProjection.Perspective,
            };
            Rl.BeginMode3D(camera);
            // Turn about the model's own centre: move the centre to the origin, then rotate.
            var yaw = view.Yaw * MathF.PI / 180f;
            var offset = Vector3.Transform(-centre, Matrix4x4.CreateRotationY(yaw));
            if (view.Lit && LitShader() is { } lit)
                DrawWith(model, lit, offset, view.Yaw);
            else
                Rl.DrawModelEx(model, offset, Vector3.UnitY, view.Yaw, Vector3.One, Raylib_cs.Color.White);
            Rl.EndMode3D();
        }
        Rl.EndTextureMode();
    }

    private static float SphereDistance(BoundingBox box)
    {
        var radius = MathF.Max(0.001f, Vector3.Distance(box.Min, box.Max) / 2);
        return radius / MathF.Tan(FieldOfView * MathF.PI / 360f) * 1.05f;
    }

    /// <summary>
    /// The camera for a turning model: the nearest distance, and how far to raise the point looked at (along the view's
    /// up), at which the two circles swept by the box's corners about the up axis, at its top and its bottom, lie
    /// inside a view of <paramref name="aspect"/> width to height. A point P at depth z = distance − P·towards-camera
    /// is inside when |P·right| ≤ z·tan(half width) and −z·tan(half height) ≤ P·up − lift ≤ z·tan(half height); a lift
    /// exists for a distance when the highest lower bound is below the lowest upper bound. Raising the point looked at
    /// lets the near edge of the bottom circle, which perspective drops far down, use the room the far top leaves.
    /// </summary>
    internal static (float Distance, float Lift) TurningCamera(Vector3 halfSize, float pitch, float aspect)
    {
        var tanY = MathF.Tan(FieldOfView * MathF.PI / 360f) / TurningMargin;
        var tanX = tanY * aspect;
        var towardsCamera = new Vector3(0, MathF.Sin(pitch), MathF.Cos(pitch));
        var up = new Vector3(0, MathF.Cos(pitch), -MathF.Sin(pitch));
        var radius = MathF.Max(0.001f, MathF.Sqrt(halfSize.X * halfSize.X + halfSize.Z * halfSize.Z));
        Span<Vector3> points = stackalloc Vector3[2 * CirclePoints];
        for (var i = 0; i < CirclePoints; i++)
        {
            var angle = i * MathF.Tau / CirclePoints;
            var (x, z) = (MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
            points[2 * i] = new Vector3(x, -halfSize.Y, z);
            points[2 * i + 1] = new Vector3(x, halfSize.Y, z);
        }

        (bool Fits, float Lift) Try(float distance, ReadOnlySpan<Vector3> all)
        {
            float lowest = float.MinValue, highest = float.MaxValue;
            foreach (var point in all)
            {
                var depth = distance - Vector3.Dot(point, towardsCamera);
                if (depth <= 0 || MathF.Abs(point.X) > depth * tanX)
                    return (false, 0);
                var height = Vector3.Dot(point, up);
                lowest = MathF.Max(lowest, height - depth * tanY);
                highest = MathF.Min(highest, height + depth * tanY);
            }
            return (lowest <= highest, (lowest + highest) / 2);
        }

        // Fitting only gets easier further away: halve the range between a distance that fails and one that fits.
        float near = 0, far = radius + halfSize.Y;
        while (!Try(far, points).Fits)
            far *= 2;
        for (var i = 0; i < 32; i++)
        {
            var middle = (near + far) / 2;
            if (Try(middle, points).Fits)
                far = middle;
            else
                near = middle;
        }
        return (far, Try(far, points).Lift);
    }

    // The materials carry the model's colours; for one draw they take the lit shader, then get their own back, so a
    // model shared by lit and unlit views keeps both looks.
    private static unsafe void DrawWith(RModel model, Shader shader, Vector3 offset, float yaw)
    {
        Span<Shader> own = stackalloc Shader[model.MaterialCount];
        for (var i = 0; i < model.MaterialCount; i++)
        {
            own[i] = model.Materials[i].Shader;
            model.Materials[i].Shader = shader;
        }
        Rl.DrawModelEx(model, offset, Vector3.UnitY, yaw, Vector3.One, Raylib_cs.Color.White);
        for (var i = 0; i < model.MaterialCount; i++)
            model.Materials[i].Shader = own[i];
    }

    private Shader? LitShader()
    {
        if (_lit is { } loaded)
            return loaded.Id == 0 ? null : loaded;
        var shader = Rl.LoadShaderFromMemory(LitVertex, LitFragment);
        if (!Rl.IsShaderValid(shader))
        {
            log("The lit model shader does not compile here; models are drawn in their own colours only.");
            _lit = default(Shader);
            return null;
        }
        Rl.SetShaderValue(shader, Rl.GetShaderLocation(shader, "lightDir"), Vector3.Normalize(new Vector3(-0.45f, 0.8f, 0.55f)), ShaderUniformDataType.Vec3);
        _lit = shader;
        return shader;
    }

    private (RModel, BoundingBox)? Load(ModelAsset asset)
    {
        var file = asset.File!;
        if (_models.TryGetValue(file, out var loaded))
            return loaded;
        var model = Rl.LoadModel(file);
        if (Rl.IsModelValid(model))
            loaded = (model, Rl.GetModelBoundingBox(model));
        else
        {
            log($"Model file {file} cannot be loaded; its view stays empty.");
            asset.IsBroken = true;
        }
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
        if (_lit is { Id: not 0 } lit)
            Rl.UnloadShader(lit);
        _lit = null;
    }

    // Raylib's default attribute and uniform names; the normal matrix keeps normals right under the model's turn.
    private const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Mostly ambient: the models' colours already darken their sides and ends, the light only adds the turn's play.
    private const string LitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float diffuse = max(dot(normalize(fragNormal), lightDir), 0.0);
            finalColor = vec4(min(base.rgb * (0.62 + 0.5 * diffuse), vec3(1.0)), base.a);
        }
        """;
}
