namespace Brindlecrest.Engine;

/// <summary>A clickable element: press and release over it while interactable runs <see cref="OnClick"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEvent e)
    {
        if (IsActiveAndEnabled && IsInteractable)
            OnClick.Invoke();
    }
}
