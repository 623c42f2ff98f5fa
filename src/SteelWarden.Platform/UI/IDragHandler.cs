/*
 * Lets a widget follow a moving pointer; Joystick filters by pointerId, Slider doesn't.
 */
namespace SteelWarden.Platform.UI;

public interface IDragHandler { void OnDrag(PointerEventData eventData); }
