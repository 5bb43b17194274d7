namespace Smashyard.Engine.Rendering;

/// <summary>How a clip moves between keys: straight lines, or a smooth curve through the keys.</summary>
public enum AnimationInterpolation { Linear, Smooth }
