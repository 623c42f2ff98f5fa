namespace SteelWarden.Platform.Physics;

/// <summary>Whether a query counts trigger colliders.</summary>
public enum QueryTriggerInteraction { UseGlobal = 0, Ignore = 1, Collide = 2 }
