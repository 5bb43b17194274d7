using System.Numerics;

namespace Smashyard.Game.Content;

/// <summary>
/// The derby arena, built in code: what is drawn, what is solid, where trucks start and how it is lit.
/// World space: the floor is at y = 0, the centre of the arena at the origin, its long axis along X.
/// </summary>
public sealed class ArenaModel
{
    /// <summary>What is drawn: <see cref="Sections"/> joined per material and square of ground (one draw each).</summary>
    public required IReadOnlyList<ArenaVisualPart> VisualParts { get; init; }
    /// <summary>The drawn parts as they are built, each in sections of its own with its stand-ins for distance.</summary>
    public required IReadOnlyList<ArenaVisualPart> Sections { get; init; }
    /// <summary>Walls, ramps and obstacles as static boxes.</summary>
    public required IReadOnlyList<ArenaCollisionBox> CollisionBoxes { get; init; }
    /// <summary>The driving floor for a static mesh collider (coarser than its drawn mesh, same surface).</summary>
    public required Mesh FloorCollisionMesh { get; init; }
    public required ArenaSpawnPoint PlayerSpawn { get; init; }
    /// <summary>Up to 32 opponent starts, the first ones across the arena from the player.</summary>
    public required IReadOnlyList<ArenaSpawnPoint> OpponentSpawns { get; init; }
    public required ArenaLighting Day { get; init; }
    public required ArenaLighting Night { get; init; }
    /// <summary>Size of the floor inside the walls (X by Z) and the radius of its rounded corners.</summary>
    public required Vector2 FloorSize { get; init; }
    public required float CornerRadius { get; init; }
    /// <summary>Lamp heads of the light towers, for point lights or glare.</summary>
    public required IReadOnlyList<Vector3> FloodlightPositions { get; init; }
    /// <summary>Clear spots on the floor where a scene may put hazard drums.</summary>
    public required IReadOnlyList<Vector3> DrumSpots { get; init; }
    /// <summary>The crowd's material, shared by the billboards of every stand; its texture is the frame of the crowd's animation.</summary>
    public required Material CrowdMaterial { get; init; }

    /// <summary>True when <paramref name="p"/> is on the floor inside the walls, at least <paramref name="margin"/> from them.</summary>
    public bool IsInsideWalls(Vector3 p, float margin = 0f)
    {
        float hx = FloorSize.X * 0.5f - margin, hz = FloorSize.Y * 0.5f - margin, rc = CornerRadius - margin;
        float ax = MathF.Abs(p.X), az = MathF.Abs(p.Z);
        if (ax > hx || az > hz) return false;
        float cx = hx - rc, cz = hz - rc;
        if (ax <= cx || az <= cz) return true;
        return Vector2.Distance(new Vector2(ax, az), new Vector2(cx, cz)) <= rc;
    }

    public static ArenaModel Build() => ArenaBuilder.Build();
}
