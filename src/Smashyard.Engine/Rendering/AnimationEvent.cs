namespace Smashyard.Engine.Rendering;

/// <summary>A callback a clip calls when its playhead passes <see cref="time"/>.</summary>
public sealed record AnimationEvent(float time, Action callback);
