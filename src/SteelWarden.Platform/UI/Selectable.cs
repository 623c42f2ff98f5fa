using SteelWarden.Platform.Core;

namespace SteelWarden.Platform.UI;

/// <summary>Base of the widgets a pointer works: whether it answers at all (<see cref="interactable"/>), and the shade
/// it lays over its <see cref="targetGraphic"/> while pressed or not interactable.</summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    [SerializeField] bool interactable_ = true;
    /// <summary>The graphic that shows the widget's state; the first graphic on the same object when left unset.</summary>
    public Graphic? targetGraphic;
    public Color normalColor = Color.white;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    int pressCount;

    public bool interactable
    {
        get => interactable_;
        set
        {
            if (interactable_ == value) return;
            interactable_ = value;
            if (!value) pressCount = 0;
            RefreshTint();
        }
    }

    /// <summary>Live and interactable: the widget answers pointers and keys.</summary>
    public bool IsInteractable() => interactable_ && isLive;
    public bool isPressed => pressCount > 0;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        pressCount++;
        RefreshTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (pressCount > 0) pressCount--;
        RefreshTint();
    }

    void RefreshTint()
    {
        if (!isLive) return;
        var g = targetGraphic;
        if (g is null) return;
        g.tint = !interactable_ ? disabledColor : pressCount > 0 ? pressedColor : normalColor;
    }

    protected internal override void OnBecameLive()
    {
        if (targetGraphic is null) targetGraphic = gameObject.GetComponent<Graphic>();
        gameObject.engine.Get<EventSystem>().selectables.Add(this);
        RefreshTint();
    }

    protected internal override void OnBecameDead()
    {
        gameObject.engine.Get<EventSystem>().selectables.Remove(this);
        pressCount = 0;
        if (targetGraphic is not null) targetGraphic.tint = Color.white;
    }
}
