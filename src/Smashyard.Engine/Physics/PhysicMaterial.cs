namespace Smashyard.Engine.Physics;

/// <summary>
/// Surface properties of a collider. A body uses the highest friction and bounciness of its colliders, and a
/// contact uses the higher value of its two bodies.
/// </summary>
public sealed class PhysicMaterial
{
    public PhysicMaterial(string name = "material", float friction = 0.6f, float bounciness = 0f)
    {
        this.name = name;
        this.friction = friction;
        this.bounciness = bounciness;
    }

    public string name;
    /// <summary>Coulomb friction coefficient, 0 and up.</summary>
    public float friction;
    /// <summary>Restitution, 0 (no bounce) to 1.</summary>
    public float bounciness;
}
