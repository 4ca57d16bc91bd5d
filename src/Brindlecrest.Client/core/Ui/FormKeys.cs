using Brindlecrest.Engine;

namespace Brindlecrest.Client.Core;

/// <summary>Enter and Escape for the form screens: read once per frame, and not while a dialog covers the form.</summary>
public static class FormKeys
{
    public static bool Pressed(Key key) =>
        GameLoop.Current is { } loop && loop.Input.WasKeyPressed(key)
        && !(PopupScreen.HasInstance && PopupScreen.Instance.Node.ActiveSelf);
}
