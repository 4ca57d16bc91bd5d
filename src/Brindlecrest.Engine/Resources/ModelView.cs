namespace Brindlecrest.Engine.Resources;

/// <summary>
/// Shows a 3D model in its node's <see cref="Image"/>: the window renders the model with a perspective camera
/// into a texture every frame, and the image draws that texture like any picture (the car dealer's turntable).
/// The camera frames the whole model, looking slightly down; <see cref="Yaw"/> turns the model about its up axis.
/// Headless runs draw nothing but keep the picture's size, so layout is the same.
/// </summary>
public sealed class ModelView : Component
{
    private Picture? _picture;

    public ModelAsset? Model { get; set; }

    /// <summary>Turn about the up axis, in degrees.</summary>
    public float Yaw { get; set; }

    /// <summary>Camera elevation above the model's centre, in degrees.</summary>
    public float Pitch { get; set; } = 20f;

    /// <summary>
    /// Shade the model with a light that stays where the camera is while the model turns (from above, left and in
    /// front), on top of the colours it carries; off, the model shows its own colours only.
    /// </summary>
    public bool Lit { get; set; }

    /// <summary>
    /// Frame the model for turning: the camera fits the whole circle that the model sweeps about its up axis into the
    /// texture's width and height, so a turning model fills the texture at its widest and never leaves it. Off, the
    /// camera fits the model's bounding sphere to the texture's height.
    /// </summary>
    public bool FitTurning { get; set; }

    /// <summary>Pixels of the render texture; set before the view is first shown.</summary>
    public int TextureWidth { get; set; } = 512;

    public int TextureHeight { get; set; } = 512;

    public Color Background { get; set; } = Color.Clear;

    /// <summary>The picture the model is rendered into (stored upside down, as render textures are).</summary>
    public Picture Picture
    {
        get
        {
            if (_picture == null || _picture.Width != TextureWidth || _picture.Height != TextureHeight)
                _picture = new Picture($"model:{Model?.Path}", TextureWidth, TextureHeight) { FlipVertical = true };
            return _picture;
        }
    }

    protected internal override void OnEnable() => ShowInImage();

    // The image may be added, or the texture size changed, after the view was enabled.
    protected internal override void LateUpdate(float dt) => ShowInImage();

    private void ShowInImage()
    {
        if (Node.GetComponent<Image>() is { } image && image.Picture != Picture)
            image.Picture = Picture;
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        _picture = null;
    }
}
