/*
 * Called deepest object first; objects destroyed or inactive by then get no call.
 */
namespace SteelWarden.Platform.UI;

public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }
