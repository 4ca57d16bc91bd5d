namespace Brindlecrest.Engine;

/// <summary>A clickable element: press and release over it while interactable runs <see cref="OnClick"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEvent e)
    {
        if (IsActiveAndEnabled && IsInteractable)
            Press();
    }

    /// <summary>What a click does: the click sound, then the listeners. A key that stands for the button calls it too.</summary>
    public void Press()
    {
        GameLoop.Current?.Audio.PlayClick();
        OnClick.Invoke();
    }
}
