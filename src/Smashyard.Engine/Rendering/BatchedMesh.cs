using System.Numerics;

namespace Smashyard.Engine.Rendering;

/// <summary>
/// The members a joined mesh (<see cref="MeshBatch.Combine"/>) was made of, for those with stand-ins: each member
/// still picks its own stand-in by the distance to its own bounds, as it did drawn alone, and the mesh drawn is the
/// join of their picks. A join is made the first time its picks come up; the last few are kept, so a camera moving
/// about makes one only where a member changes its pick.
/// </summary>
public sealed class BatchedMesh
{
    private const int KeptLooks = 8;
    private readonly string name;
    private readonly Mesh[] members;
    private readonly int[] picks;
    private readonly List<(int[] Picks, Mesh Mesh)> looks = new(KeptLooks);

    internal BatchedMesh(string name, Mesh[] members, Mesh near)
    {
        this.name = name;
        this.members = members;
        picks = new int[members.Length];
        looks.Add((new int[members.Length], near));
    }

    /// <summary>Joins made so far (the near one included); for tests.</summary>
    public int LooksMade { get; private set; } = 1;

    /// <summary>
    /// The mesh to draw placed by <paramref name="model"/> and seen from <paramref name="camera"/>, each member at
    /// its effective distance (its distance times <paramref name="lodScale"/>, see <see cref="Mesh.lodMeshes"/>).
    /// </summary>
    public Mesh ForView(Matrix4x4 model, Vector3 camera, float lodScale)
    {
        for (int i = 0; i < members.Length; i++)
        {
            var m = members[i];
            var pick = m.ForDistance(Frustum.Transform(m.bounds, model).DistanceTo(camera) * lodScale);
            picks[i] = ReferenceEquals(pick, m) ? 0 : 1 + Array.IndexOf(m.lodMeshes, pick);
        }
        for (int k = 0; k < looks.Count; k++)
        {
            if (!picks.AsSpan().SequenceEqual(looks[k].Picks)) continue;
            var hit = looks[k];
            if (k > 0) { looks.RemoveAt(k); looks.Insert(0, hit); }
            return hit.Mesh;
        }
        var chosen = new Mesh[members.Length];
        for (int i = 0; i < members.Length; i++) chosen[i] = picks[i] == 0 ? members[i] : members[i].lodMeshes[picks[i] - 1];
        var look = MeshBatch.Join($"{name} ({string.Join("", picks)})", chosen);
        if (looks.Count == KeptLooks) looks.RemoveAt(KeptLooks - 1);
        looks.Insert(0, ((int[])picks.Clone(), look));
        LooksMade++;
        return look;
    }
}
