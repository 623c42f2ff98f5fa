/*
 * Called on the hit object, then its parents, skipping those already entered.
 */
namespace SteelWarden.Platform.UI;

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }
