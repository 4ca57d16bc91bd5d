using Brindlecrest.Engine;

namespace Brindlecrest.Client.Core;

/// <summary>Keeps this rect as tall as a source rect, every frame; the width is left alone.</summary>
public sealed class ContentAutoSize : Component
{
    /// <summary>The source rect.</summary>
    public Node? rectTransform;

    public bool control_height;

    private Node? _rectTransform;

    protected override void OnCreate() => _rectTransform = Node;

    protected override void Update(float dt)
    {
        if (rectTransform is not null && control_height && _rectTransform is not null)
            _rectTransform.Rect.Height = rectTransform.Rect.Height;
    }
}
