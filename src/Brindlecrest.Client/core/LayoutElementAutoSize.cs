using Brindlecrest.Engine;

namespace Brindlecrest.Client.Core;

/// <summary>
/// Sizes a row item every frame so that the active items share the row with 15-pixel gaps, keeping the
/// picture's aspect ratio.
/// </summary>
public sealed class LayoutElementAutoSize : Component
{
    public const float Gap = 15f;

    /// <summary>The row container.</summary>
    public Node? rectTransform;

    /// <summary>The picture whose aspect ratio the item keeps.</summary>
    public Node? image;

    private LayoutElement? _layoutElement;

    protected override void OnCreate() => _layoutElement = GetComponent<LayoutElement>() ?? Node.AddComponent<LayoutElement>();

    protected override void Update(float dt)
    {
        if (rectTransform is null || image is null || _layoutElement is null)
            return;
        int n = GenericHelpers.ChildCountActive(rectTransform);
        float width = rectTransform.Rect.Width;
        // With no active item the share would be infinite; one item's share (the whole row) stands in.
        float minWidth = n == 0 ? width : width / n - (Gap * n - Gap);
        float minHeight = minWidth * image.Rect.Height / image.Rect.Width;
        _layoutElement.MinWidth = minWidth;
        _layoutElement.MinHeight = float.IsFinite(minHeight) ? minHeight : 0f;
    }
}
