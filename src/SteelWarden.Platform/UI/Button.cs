namespace SteelWarden.Platform.UI;

/// <summary>A push button: <see cref="onClick"/> is raised when a pointer goes down and up again on it
/// (or a <see cref="KeyBinding"/> presses it), while it is live and interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent onClick = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }

    protected internal override void OnCloned() => onClick = onClick.Copy();
}
