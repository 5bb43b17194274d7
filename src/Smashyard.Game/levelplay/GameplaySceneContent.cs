// Placeholder until the owning branch lands; replaced at merge.
using System.Numerics;
using Smashyard.Engine;

namespace Smashyard.Game;

public sealed class GameplaySceneContent
{
    public Template[] LevelRoots = Array.Empty<Template>();
    public Func<GameObject[]>? BuildStuntLevels;
    public Vector3[] PlayerPositions = Array.Empty<Vector3>();
    public (Vector3 Position, Quaternion Rotation)[] SpawnPoints = Array.Empty<(Vector3, Quaternion)>();
    public float[] LevelTimes = Array.Empty<float>();
}
