namespace Skerry.Engine;

/// <summary>Base of the collision shapes. Its layer is its object's.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports contacts and is skipped by queries.</summary>
    public bool isTrigger;
}
