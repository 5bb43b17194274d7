using System.Numerics;

namespace Smashyard.Engine.Rendering;

/// <summary>A rotation key of a clip.</summary>
public readonly record struct RotationKey(float time, Quaternion value);
