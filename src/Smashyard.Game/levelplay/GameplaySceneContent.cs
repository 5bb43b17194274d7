using System.Numerics;

namespace Smashyard.Game;

/// <summary>
/// What a single-player gameplay scene plays: its level roots and start data, as the loader indexes them
/// (level L at index L − 1, truck c at index c). The rig turns it into the scene's <see cref="LevelLoader"/>.
/// </summary>
public sealed class GameplaySceneContent
{
    /// <summary>Level roots copied at the origin (every scene but the stunt scene).</summary>
    public Template[] LevelRoots = Array.Empty<Template>();
    /// <summary>The stunt scene's level roots, built into the scene inactive; the loader activates the selected one.</summary>
    public Func<GameObject[]>? BuildStuntLevels;
    /// <summary>Player start per level (no rotation): derby, deadly, free mode.</summary>
    public Vector3[] PlayerPositions = Array.Empty<Vector3>();
    /// <summary>Start points with rotation: per truck in the stunt scene, per level in race mode.</summary>
    public (Vector3 Position, Quaternion Rotation)[] SpawnPoints = Array.Empty<(Vector3, Quaternion)>();
    /// <summary>Time limit per level in the timed scenes (deadly, tug of war, race); empty elsewhere.</summary>
    public float[] LevelTimes = Array.Empty<float>();
    /// <summary>Objective and sky per level (index = level − 1); a level without one gets the one its number gives.</summary>
    public LevelObjective[] Objectives = Array.Empty<LevelObjective>();
}
