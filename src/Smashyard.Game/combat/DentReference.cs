using System.Numerics;
using Smashyard.Engine.Physics;

namespace Smashyard.Game;

/// <summary>
/// Denting one mesh the plain way: copy the vertices, test every vertex against every contact, write the copy
/// back. <see cref="EnemyDamage"/> must give exactly this result while visiting only nearby vertices; the tests
/// and the deform benchmark hold it to that.
/// </summary>
internal static class DentReference
{
    public static void DeformMesh(Mesh mesh, Vector3[] original, Transform meshTransform, ReadOnlySpan<ContactPoint> contacts,
        Vector3 localVector, float cos, float damageRadius, float randomizeVertices, float maximumDamage, Quaternion rot, GameRandom random)
    {
        var vertices = (Vector3[])mesh.vertices.Clone();
        foreach (var c in contacts)
        {
            var p = meshTransform.InverseTransformPoint(c.point);
            for (int k = 0; k < vertices.Length; k++)
            {
                var v = vertices[k];
                float d = Vector3.Distance(p, v);
                if (!(d < damageRadius)) continue;
                var displacement = localVector * (damageRadius - d) / damageRadius * cos + random.OnUnitSphere() * (randomizeVertices / 500f);
                v += Vector3.Transform(displacement, rot);
                var w = original[k];
                if (maximumDamage > 0f && (v - w).Length() > maximumDamage) v = w + Vector3.Normalize(v - w) * maximumDamage;
                vertices[k] = v;
            }
        }
        mesh.vertices = vertices;
        mesh.RecalculateBounds();
    }
}
