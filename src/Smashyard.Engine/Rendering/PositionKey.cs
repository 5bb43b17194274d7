using System.Numerics;

namespace Smashyard.Engine.Rendering;

/// <summary>A position key of a clip (rotation keys are <see cref="RotationKey"/>).</summary>
public readonly record struct PositionKey(float time, Vector3 value);
