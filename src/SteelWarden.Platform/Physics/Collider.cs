namespace SteelWarden.Platform;

/// <summary>Base of every collider. (Physics fills this in.)</summary>
public abstract class Collider : Component
{
    [SerializeField] bool enabled_ = true;
    public bool isTrigger;
    public bool enabled { get => enabled_; set { enabled_ = value; UpdateLive(); } }
    public override bool isLive => base.isLive && enabled_;
}
