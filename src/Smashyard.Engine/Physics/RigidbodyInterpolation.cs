namespace Smashyard.Engine.Physics;

/// <summary>Whether a body's object is drawn between its last two physics poses.</summary>
public enum RigidbodyInterpolation
{
    None,
    Interpolate,
}
