using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Map;

/// <summary>
/// Keeps a place's name plaque (the name's parent) as wide as the name: a name in another language still fits on it,
/// and neighbouring places keep their room.
/// </summary>
public sealed class NamePlaque : Component
{
    /// <summary>Room left and right of the name, in reference pixels.</summary>
    public const float Padding = 16;

    private Text _name = null!;
    private string? _fitted;

    protected override void OnCreate() => _name = Node.GetComponent<Text>() ?? throw new SceneWiringException($"{Node.Name} has no text to fit its plaque to.");

    // The name's own label, when bound to a key, has read its text by now: it sits before this on the node.
    protected override void LateUpdate(float dt)
    {
        if (_name.Value == _fitted || Node.Parent is not { } plaque)
            return;
        _fitted = _name.Value;
        plaque.Rect.SizeDelta = new Vector2(_name.PreferredWidth + Padding, plaque.Rect.SizeDelta.Y);
    }
}
