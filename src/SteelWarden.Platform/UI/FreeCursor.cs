using SteelWarden.Platform.Core;

namespace SteelWarden.Platform.UI;

/// <summary>While this is live (its object shown), the mouse is not held for looking: a screen that takes over the
/// view without taking the pointers, such as the one of a death, puts one on.</summary>
public sealed class FreeCursor : Behaviour
{
    protected internal override void OnBecameLive() => gameObject.engine.Get<EventSystem>().freeCursors++;
    protected internal override void OnBecameDead() => gameObject.engine.Get<EventSystem>().freeCursors--;
}
