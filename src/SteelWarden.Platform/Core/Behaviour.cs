/*
 * Adds an enabled flag to a component's liveness and reports changes to the engine.
 */
namespace SteelWarden.Platform.Core;

/// <summary>A component that can be switched on and off.</summary>
public abstract class Behaviour : Component
{
    [SerializeField] bool enabled_ = true;
    public bool enabled
    {
        get => enabled_;
        set
        {
            if (enabled_ == value) return;
            enabled_ = value;
            // Before its object awakens, a MonoBehaviour only stores the flag; activation reads it
            // later.
            if (gameObject.awakened || this is not MonoBehaviour) gameObject.engine.OnBehaviourEnabledChanged(this);
        }
    }
    public override bool isLive => base.isLive && enabled_;
    public bool isActiveAndEnabled => isLive;
}
