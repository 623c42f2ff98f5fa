/*
 * Called after OnPointerUp when press and release resolve to the same object.
 */
namespace SteelWarden.Platform.UI;

public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
