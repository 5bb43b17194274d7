namespace Smashyard.Engine.Physics;

/// <summary>How a force passed to a body is applied.</summary>
public enum ForceMode
{
    /// <summary>Continuous force in newtons, over the step.</summary>
    Force,
    /// <summary>Continuous acceleration, independent of mass.</summary>
    Acceleration,
    /// <summary>Instant change of momentum (newton seconds).</summary>
    Impulse,
    /// <summary>Instant change of velocity, independent of mass.</summary>
    VelocityChange,
}
