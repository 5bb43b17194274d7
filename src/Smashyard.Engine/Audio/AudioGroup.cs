namespace Smashyard.Engine.Audio;

/// <summary>The volume group a source belongs to; each group has its own volume under the master volume.</summary>
public enum AudioGroup
{
    Effects,
    Music,
}
