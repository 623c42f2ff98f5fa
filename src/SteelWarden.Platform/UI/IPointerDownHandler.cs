/*
 * Called on the nearest live handler at or above the hit object, which then receives OnPointerUp.
 */
namespace SteelWarden.Platform.UI;

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
