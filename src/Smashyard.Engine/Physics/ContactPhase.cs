namespace Smashyard.Engine.Physics;

/// <summary>Which message a contact or trigger overlap sends: it began this step, goes on, or ended.</summary>
public enum ContactPhase
{
    Enter,
    Stay,
    Exit,
}
