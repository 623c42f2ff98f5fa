/*
 * Called once as a drag begins, only on the object whose live IDragHandler was found at press.
 */
namespace SteelWarden.Platform.UI;

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }
