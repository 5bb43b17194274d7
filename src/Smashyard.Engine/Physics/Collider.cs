namespace Smashyard.Engine.Physics;

/// <summary>A shape of a body, or a trigger volume.</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger { get; set; }
}
