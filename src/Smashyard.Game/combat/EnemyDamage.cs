using System.Numerics;
using Smashyard.Engine.Physics;
using Smashyard.Engine.Vehicles;

namespace Smashyard.Game;

/// <summary>
/// Dents an opponent truck's body where it is hit. It takes its own copy of the truck's body meshes (not the
/// wheels, not the health bar) and of their undamaged vertices; each hard enough contact pushes the vertices near
/// every contact point along the impact, with a little jitter, never further than <see cref="maximumDamage"/>
/// from where they started. While <see cref="repairNow"/> is set, the dents flow back a little every frame.
/// Normals are left as they were (the renderer shades dynamic meshes from their geometry).
/// </summary>
public sealed class EnemyDamage : Behaviour
{
    /// <summary>A vertex farther than this from its undamaged place still needs repair.</summary>
    public const float minimumVertDistanceForDamagedMesh = 0.002f;
    /// <summary>Smallest collision speed (world units per second) that dents.</summary>
    public const float minimumCollisionForce = 5f;
    /// <summary>Slack on the search radius for rounding in the displacement bound.</summary>
    private const float SearchSlack = 1e-3f;

    /// <summary>Master switch: set-up, repair and denting run only while it is on.</summary>
    public bool useDamage = true;
    /// <summary>The meshes that are dented; filled at start when empty.</summary>
    public MeshFilter[] deformableMeshFilters = Array.Empty<MeshFilter>();
    /// <summary>The four wheels; meshes under them are never dented.</summary>
    public Transform? FrontLeftWheelTransform, FrontRightWheelTransform, RearLeftWheelTransform, RearRightWheelTransform;
    public float damageMultiplier = 1f;
    /// <summary>Radius around a contact point, in the mesh's local units, inside which vertices move.</summary>
    public float damageRadius = 0.5f;
    /// <summary>Size of the random jitter (divided by 500).</summary>
    public float randomizeVertices = 1f;
    /// <summary>Largest distance a vertex may end up from its undamaged place; 0 or less means no limit.</summary>
    public float maximumDamage = 0.5f;
    /// <summary>True when no vertex is displaced enough to need repair.</summary>
    public bool sleep = true;
    /// <summary>Repair request; clears itself once every vertex is back.</summary>
    public bool repairNow;
    /// <summary>The impact of the last accepted hit, in the truck's local axes, scaled to a dent depth.</summary>
    public Vector3 localVector;
    /// <summary>Turns each displacement before it is applied (the identity).</summary>
    public readonly Quaternion rot = Quaternion.Identity;
    /// <summary>The undamaged vertices of each entry of <see cref="deformableMeshFilters"/>, same order; empty until loaded.</summary>
    public Vector3[][] originalMeshData = Array.Empty<Vector3[]>();

    private Dentable[] bodies = Array.Empty<Dentable>();

    /// <summary>A mesh being dented: its own copy, where its vertices started, and a grid over those.</summary>
    private sealed class Dentable
    {
        public required MeshFilter filter;
        public required Mesh mesh;
        public required Vector3[] original;
        public VertexGrid? grid;
        /// <summary>The dent radius the grid was built for.</summary>
        public float gridRadius;
        /// <summary>No vertex is farther than this from its undamaged place (an upper bound).</summary>
        public float maxDisplacement;
        public int[] found = Array.Empty<int>();
    }

    /// <summary>Puts denting on an opponent truck built by the vehicle package (its wheels under "Wheels").</summary>
    public static EnemyDamage AddTo(GameObject truck) => truck.AddComponent<EnemyDamage>(d =>
    {
        var t = truck.transform;
        d.FrontLeftWheelTransform = t.Find("Wheels/Wheel" + TruckFactory.WheelName(0));
        d.FrontRightWheelTransform = t.Find("Wheels/Wheel" + TruckFactory.WheelName(1));
        d.RearLeftWheelTransform = t.Find("Wheels/Wheel" + TruckFactory.WheelName(2));
        d.RearRightWheelTransform = t.Find("Wheels/Wheel" + TruckFactory.WheelName(3));
    });

    protected override void Start()
    {
        if (useDamage) DamageInit();
    }

    /// <summary>Chooses the meshes (when the scene gave none) and loads their undamaged vertices.</summary>
    public void DamageInit()
    {
        if (deformableMeshFilters.Length == 0)
        {
            var kept = new List<MeshFilter>();
            foreach (var f in GetComponentsInChildren<MeshFilter>())
                if (f.mesh is not null && !IsExcluded(f.transform)) kept.Add(f);
            deformableMeshFilters = kept.ToArray();
        }
        LoadOriginalMeshData();
    }

    /// <summary>Wheels (the four set here, or any wheel of the vehicle) and the health bar, with everything under them.</summary>
    private bool IsExcluded(Transform t)
    {
        for (var x = t; x is not null; x = x.parent)
        {
            if (x == FrontLeftWheelTransform || x == FrontRightWheelTransform || x == RearLeftWheelTransform || x == RearRightWheelTransform) return true;
            if (x.gameObject.CompareTag(CombatTags.Health) || x.GetComponent<TruckWheel>() is not null) return true;
            if (x == transform) break;
        }
        return false;
    }

    /// <summary>Gives every chosen mesh filter its own copy of its mesh and keeps that copy's undamaged vertices.</summary>
    public void LoadOriginalMeshData()
    {
        var list = new List<Dentable>(deformableMeshFilters.Length);
        var data = new Vector3[deformableMeshFilters.Length][];
        for (int i = 0; i < deformableMeshFilters.Length; i++)
        {
            var f = deformableMeshFilters[i];
            var existing = Array.Find(bodies, b => b.filter == f);
            if (f is null || f.mesh is null) { data[i] = Array.Empty<Vector3>(); continue; }
            if (existing is null || existing.mesh != f.mesh)
            {
                // Denting one truck must never show on another that shares the model.
                var own = MeshPrimitives.Clone(f.mesh);
                own.isDynamic = true;
                f.mesh = own;
            }
            var mesh = f.mesh;
            var original = (Vector3[])mesh.vertices.Clone();
            data[i] = original;
            var body = new Dentable { filter = f, mesh = mesh, original = original };
            BuildGrid(body);
            list.Add(body);
        }
        originalMeshData = data;
        bodies = list.ToArray();
    }

    protected override void Update()
    {
        if (useDamage) Damage();
    }

    /// <summary>The repair step: while a repair is asked for and something is dented, closes 2 × frame time of each gap.</summary>
    public void Damage()
    {
        if (sleep || !repairNow) return;
        sleep = true;
        if (originalMeshData.Length == 0 && deformableMeshFilters.Length > 0) LoadOriginalMeshData();
        float f = 2f * Time.deltaTime;
        foreach (var b in bodies)
        {
            if (!Usable(b)) continue;
            var v = b.mesh.vertices;
            var o = b.original;
            float worst = 0f;
            for (int k = 0; k < v.Length; k++)
            {
                v[k] += (o[k] - v[k]) * f;
                float gap = (o[k] - v[k]).Length();
                if (gap >= minimumVertDistanceForDamagedMesh) sleep = false;
                if (gap > worst) worst = gap;
            }
            b.maxDisplacement = worst;
            b.mesh.RecalculateNormals();
            b.mesh.RecalculateBounds();
        }
        if (sleep) repairNow = false;
    }

    protected override void OnCollisionEnter(Collision collision) => Hit(collision.contacts, collision.relativeVelocity);

    /// <summary>The collision step for a contact's points and the other body's velocity relative to this truck.</summary>
    internal void Hit(ReadOnlySpan<ContactPoint> contacts, Vector3 relativeVelocity)
    {
        if (contacts.Length == 0) return;
        if (relativeVelocity.Length() < minimumCollisionForce) return;
        if (!useDamage) return;
        if (!ImpactOf(contacts[0].normal, transform.up, relativeVelocity, out var impact, out float cos)) return;
        sleep = false;
        localVector = transform.InverseTransformDirection(impact) * (damageMultiplier / 50f);
        if (originalMeshData.Length == 0 && deformableMeshFilters.Length > 0) LoadOriginalMeshData();
        var random = GameContext.Current.Random;
        foreach (var b in bodies)
            if (Usable(b)) DeformMesh(b, contacts, cos, random);
    }

    /// <summary>
    /// The impact vector of a hit: its relative velocity weakened by how vertical the normal is, and the cosine
    /// between them. False when it is too weak to dent (a landing, a glancing scrape).
    /// </summary>
    internal static bool ImpactOf(Vector3 normal, Vector3 up, Vector3 relativeVelocity, out Vector3 impact, out float cos)
    {
        impact = relativeVelocity * (1f - MathF.Abs(Vector3.Dot(up, normal)));
        float length = impact.Length();
        // a hit straight along the up axis leaves no impact at all (and no direction to normalise)
        cos = length > 0f ? MathF.Abs(Vector3.Dot(normal, Vector3.Normalize(impact))) : 0f;
        return length * cos >= minimumCollisionForce;
    }

    /// <summary>Cells of half the dent radius: a search touches a few dozen cells around each contact.</summary>
    private void BuildGrid(Dentable b)
    {
        float r = damageRadius > 0f ? damageRadius : 0.5f;
        b.grid = new VertexGrid(b.original, r * 0.5f);
        b.gridRadius = damageRadius;
        if (b.found.Length != b.original.Length) b.found = new int[b.original.Length];
    }

    private bool Usable(Dentable b)
    {
        if (b.filter.mesh == b.mesh && b.mesh.vertexCount == b.original.Length) return true;
        Debug.LogWarning($"EnemyDamage on '{name}': the mesh of '{b.filter.name}' was replaced or resized; taking its current shape as undamaged.");
        LoadOriginalMeshData();
        return false;
    }

    /// <summary>
    /// Pushes the vertices within <see cref="damageRadius"/> of each contact, contact by contact, in vertex order:
    /// the same result as testing every vertex against every contact, visiting only those a grid says are near.
    /// </summary>
    private void DeformMesh(Dentable b, ReadOnlySpan<ContactPoint> contacts, float cos, GameRandom random)
    {
        float r = damageRadius;
        if (!(r > 0f)) return;
        var verts = b.mesh.vertices;
        var original = b.original;
        float jitter = randomizeVertices / 500f;
        float limit = maximumDamage;
        var push = localVector;
        var turn = rot;
        if (b.grid is null || b.gridRadius != r) BuildGrid(b);
        var grid = b.grid!;
        var meshTransform = b.filter.transform;
        bool moved = false;
        foreach (var c in contacts)
        {
            var p = meshTransform.InverseTransformPoint(c.point);
            // a vertex within r of p now is within r + its displacement of p where it started
            int n = grid.Query(p, r + b.maxDisplacement + SearchSlack, b.found);
            for (int j = 0; j < n; j++)
            {
                int k = b.found[j];
                var v = verts[k];
                float d = Vector3.Distance(p, v);
                if (!(d < r)) continue;
                var displacement = push * (r - d) / r * cos + random.OnUnitSphere() * jitter;
                v += Vector3.Transform(displacement, turn);
                var w = original[k];
                float off = (v - w).Length();
                if (limit > 0f && off > limit)
                {
                    v = w + Vector3.Normalize(v - w) * limit;
                    off = (v - w).Length();
                }
                verts[k] = v;
                if (off > b.maxDisplacement) b.maxDisplacement = off;
                moved = true;
            }
        }
        if (!moved) return;
        b.mesh.MarkChanged(MeshChannels.Positions);
        b.mesh.RecalculateBounds();
    }
}
