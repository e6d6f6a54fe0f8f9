namespace Engine;

/// <summary>Base of trigger colliders. Shapes (box, sphere) derive from it.</summary>
public abstract class Collider : Component
{
    public bool Enabled { get; set; } = true;
    public bool IsTrigger { get; set; } = true;
}
