using System.Numerics;

namespace Smashyard.Engine;

/// <summary>A rotation key of a clip.</summary>
public readonly record struct RotationKey(float time, Quaternion value);
