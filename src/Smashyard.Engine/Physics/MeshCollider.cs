using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Smashyard.Engine.Physics;

/// <summary>
/// Static triangle geometry (arena floors, walls, ramps) from a mesh. It must not sit under a moving
/// rigidbody: triangle soups have no volume or mass, so such a collider is left out of the body with a warning.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? meshField;

    public Mesh? sharedMesh { get => meshField; set { meshField = value; ShapeChanged(); } }

    internal override void CreateShapes(Matrix4x4 toBody, Vector3 offset, bool staticBody, List<RigidBodyShape> output)
    {
        var mesh = meshField ?? GetComponent<MeshFilter>()?.mesh;
        if (!staticBody)
        {
            Debug.LogWarning($"MeshCollider on '{name}' sits under a rigidbody; mesh colliders are static only and it is ignored.");
            return;
        }
        if (mesh is null || mesh.vertexCount < 3 || mesh.triangles.Length < 3)
        {
            Debug.LogWarning($"MeshCollider on '{name}' has no triangles.");
            return;
        }
        var src = mesh.vertices;
        var verts = new Vector3[src.Length];
        for (int i = 0; i < src.Length; i++) verts[i] = Vector3.Transform(src[i], toBody) + offset;
        var tris = mesh.triangles;
        int count = tris.Length / 3 * 3;
        for (int i = 0; i < count; i++)
        {
            if ((uint)tris[i] >= (uint)verts.Length)
            {
                Debug.LogWarning($"MeshCollider on '{name}': triangle index {tris[i]} is out of range; collider ignored.");
                return;
            }
        }
        var tm = TriangleMesh.Create<Vector3>(verts, tris.AsSpan(0, count), ignoreDegenerated: true);
        for (int i = 0; i < tm.Indices.Length; i++) output.Add(new MeshTriangleShape(tm, i, this));
    }
}
