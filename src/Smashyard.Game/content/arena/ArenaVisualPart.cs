using System.Numerics;

namespace Smashyard.Game.Content;

/// <summary>One drawn piece of the arena: a mesh with its material, placed in the world.</summary>
public sealed record ArenaVisualPart(string Name, Mesh Mesh, Material Material, Vector3 Position, Quaternion Rotation);
