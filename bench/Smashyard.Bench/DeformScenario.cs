/*
 * Checks and times the dent a four-contact side hit makes in each opponent truck's body. For each
 * truck, RunTruck starts a fresh seeded game, holds the truck still and builds the contacts from
 * its undamaged vertices. It then wraps the game's hit and the plain reference loop as two actions
 * on the same mesh. Compare runs each once from the same random seed to check that the results
 * agree, and Measure then times each over many hits. Both depend on the reset action restoring the
 * vertices before each hit, since dents would otherwise pile up.
 */
using System.Diagnostics;
using System.Numerics;
using Smashyard.Engine.Physics;
using Smashyard.Engine.Vehicles;
using Smashyard.Game;
using Smashyard.Game.Content;
using Smashyard.Testing;

namespace Smashyard.Bench;

/// <summary>
/// A hard side hit with four contact points on each opponent truck, through the game's own <see cref="EnemyDamage"/>,
/// beside the plain loop that tests every vertex against every contact on a copy of the vertex array (the
/// baseline). Every hit lands on an undamaged body. Checks that both give the same vertices.
/// </summary>
public sealed class DeformScenario : IScenario
{
    private const float HitSpeed = 20f;
    private const double MsGoal = 0.25;

    public string Name => "deform";
    public string Description => "a hard 4-contact hit on each opponent body, against the plain contacts x vertices loop (options: hits=N)";

    public void Run(BenchArgs args)
    {
        int hits = args.Int("hits", 2000);
        Console.WriteLine($"deform: {hits} hits per truck body, {HitSpeed} units/s, 4 contacts, each on an undamaged body");
        Console.WriteLine($"{"truck",-16} {"vertices",8} {"moved",6} {"ours ms",8} {"plain ms",8} {"ours B",7} {"plain B",8} {"same",5} {"same set",8}");
        for (int truck = 0; truck < TruckModels.Count; truck++) RunTruck(args, truck, hits);
    }

    private void RunTruck(BenchArgs args, int truck, int hits)
    {
        using var t = new TestGame(seed: 5);
        var root = t.Do(() =>
        {
            var go = EngineObject.Instantiate(t.Context.Templates.Find(ArenaScenes.EnemyTemplateName(truck))!, new Vector3(0, 30, 0), Quaternion.Identity);
            // A kinematic body is not pulled down by gravity and the disabled driver cannot steer
            // it, so the truck keeps its place and identity rotation through the frame below.
            go.GetComponent<Rigidbody>()!.isKinematic = true;
            go.GetComponent<AiDriver>()!.enabled = false;
            return go;
        });
        t.Frames(1);
        t.Do(() =>
        {
            var damage = root.GetComponent<EnemyDamage>()!;
            var filter = damage.deformableMeshFilters[0];
            var mesh = filter.mesh!;
            // Cloned before the first hit; this copy is what Reset restores and what Compare
            // judges movement against.
            var undamaged = (Vector3[])mesh.vertices.Clone();
            var contacts = SideContacts(root.transform, undamaged);
            var relative = new Vector3(-HitSpeed, 0, 0);
            var random = t.Context.Random;
            // The plain loop needs the impact and its cosine worked out beforehand, whereas Hit
            // takes the raw contacts and velocity. The first contact's normal can stand for all
            // four because they share it.
            EnemyDamage.ImpactOf(contacts[0].normal, root.transform.up, relative, out var impact, out float cos);
            var local = root.transform.InverseTransformDirection(impact) * (damage.damageMultiplier / 50f);

            // Writes into the mesh's own array, so it relies on mesh.vertices handing back the
            // live array and not a copy.
            void Reset() => Array.Copy(undamaged, mesh.vertices, undamaged.Length);
            void Ours() => damage.Hit(contacts, relative);
            void Plain() => DentReference.DeformMesh(mesh, damage.originalMeshData[0], filter.transform, contacts, local, cos,
                damage.damageRadius, damage.randomizeVertices, damage.maximumDamage, damage.rot, random);

            // same vertices with the jitter off; with it on, the same vertices move (and with one seed, to the same place)
            damage.randomizeVertices = 0f;
            // The moved count in the report comes from this run without jitter.
            var (sameOff, _, moved) = Compare(Reset, Ours, Plain, mesh, undamaged, random);
            damage.randomizeVertices = 1f;
            var (sameOn, sameSetOn, _) = Compare(Reset, Ours, Plain, mesh, undamaged, random);

            // Jitter is still at 1 here, so both timings include its cost. The generator is not
            // reseeded between hits, so the jitter varies from one hit to the next.
            var ours = Measure(hits, Reset, Ours);
            var plain = Measure(hits, Reset, Plain);
            Reset();
            string label = $"{TruckModels.Build(truck).Stats.Name} ({undamaged.Length} vertices)";
            // The "same" column needs identical vertices both with and without jitter. The
            // report's goals ask less: identical vertices with jitter off, but only the same set
            // of moved ones with it on.
            Console.WriteLine($"{TruckModels.Build(truck).Stats.Name,-16} {undamaged.Length,8} {moved,6} {ours.Ms,8:F4} {plain.Ms,8:F4} {ours.Bytes,7:F0} {plain.Bytes,8:F0} {sameOff && sameOn,5} {sameSetOn,8}");
            args.Report.Add(Name, $"{label}: ms per hit", ours.Ms, "ms", plain.Ms, $"<= {MsGoal} ms", ours.Ms <= MsGoal);
            args.Report.Add(Name, $"{label}: bytes allocated per hit", ours.Bytes, "B", plain.Bytes, "0", ours.Bytes == 0);
            args.Report.Add(Name, $"{label}: same vertices as the plain loop, jitter off", sameOff ? 1 : 0, "yes", null, "1", sameOff);
            args.Report.Add(Name, $"{label}: same moved vertices as the plain loop, jitter on", sameSetOn ? 1 : 0, "yes", null, "1", sameSetOn);
            args.Report.Add(Name, $"{label}: vertices moved by the hit", moved, "vertices", null, "> 0", moved > 0);
        });
    }

    /// <summary>Four points 0.3 apart on the body's right side at mid height, where another truck's nose lands.</summary>
    private static ContactPoint[] SideContacts(Transform truck, Vector3[] vertices)
    {
        float midY = 0, right = float.MinValue;
        // Mid height is the mean of the vertices' heights, so it leans towards where they are
        // dense; right is the largest local X.
        foreach (var v in vertices) { midY += v.Y; right = MathF.Max(right, v.X); }
        midY /= vertices.Length;
        var centre = new Vector3(right, midY, 0);
        // the side vertex nearest the middle of the flank
        var best = vertices[0];
        // The strict comparison keeps the first of equally near vertices, so the choice is
        // repeatable. The contacts centre on a real vertex, so the hit has something to dent close
        // by.
        foreach (var v in vertices) if (Vector3.DistanceSquared(v, centre) < Vector3.DistanceSquared(best, centre)) best = v;
        // The offsets of 0.15 either way in Y and Z make a square of side 0.3. Points are
        // converted to world space, while the normal is given directly as world -X, which faces
        // into the right side only because the truck is unrotated.
        return new[]
        {
            new ContactPoint(truck.TransformPoint(best + new Vector3(0, 0.15f, -0.15f)), -Vector3.UnitX, 0f, null, null),
            new ContactPoint(truck.TransformPoint(best + new Vector3(0, 0.15f, 0.15f)), -Vector3.UnitX, 0f, null, null),
            new ContactPoint(truck.TransformPoint(best + new Vector3(0, -0.15f, -0.15f)), -Vector3.UnitX, 0f, null, null),
            new ContactPoint(truck.TransformPoint(best + new Vector3(0, -0.15f, 0.15f)), -Vector3.UnitX, 0f, null, null),
        };
    }

    private static (bool Same, bool SameSet, int Moved) Compare(Action reset, Action ours, Action plain, Mesh mesh, Vector3[] undamaged, GameRandom random)
    {
        // Both runs start from the same seed, so jittered results can match only if both sides
        // draw their random numbers in the same order.
        reset(); random.InitState(17); ours();
        // Copied because the next reset overwrites the live array.
        var a = (Vector3[])mesh.vertices.Clone();
        reset(); random.InitState(17); plain();
        var b = (Vector3[])mesh.vertices.Clone();
        // Exact comparison without tolerance: a difference in the last bit of one coordinate makes
        // this false.
        bool same = a.AsSpan().SequenceEqual(b);
        bool sameSet = true;
        int moved = 0;
        for (int k = 0; k < a.Length; k++)
        {
            bool ma = a[k] != undamaged[k], mb = b[k] != undamaged[k];
            // Only whether a vertex moved matters here: if both sides move vertex 7 but to
            // different places, same is false while sameSet stays true.
            if (ma != mb) sameSet = false;
            if (ma) moved++;
        }
        return (same, sameSet, moved);
    }

    private static (double Ms, double Bytes) Measure(int hits, Action reset, Action hit)
    {
        for (int i = 0; i < 200; i++) { reset(); hit(); } // JIT and first-use growth
        long ticks = 0, bytes = 0;
        for (int i = 0; i < hits; i++)
        {
            // Restoring the vertices stays outside both measurements. The allocation counter is
            // read outside the timestamps too, so its own cost is not in the ticks.
            reset();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            hit();
            long t1 = Stopwatch.GetTimestamp();
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            ticks += t1 - t0;
        }
        // Averages over all hits, not medians, so one slow hit does raise the result. With zero
        // hits both values are NaN, which meets neither goal.
        return (ticks * 1000.0 / Stopwatch.Frequency / hits, (double)bytes / hits);
    }
}
