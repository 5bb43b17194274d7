/*
 * Checks how hits dent an opponent truck's body mesh: depth, falloff, limits, repair, and which
 * meshes stay untouched. SpawnOpponent holds a truck still in the air and keeps a copy of its
 * undamaged vertices. SideHit then passes made-up contacts straight to EnemyDamage.Hit, so speed,
 * normal and contact point are exact, and the tests compare the live vertices with the copy. One
 * test compares the result with DentReference, and the last lets the physics produce a real crash.
 */
using System.Numerics;
using Smashyard.Engine.Physics;
using Smashyard.Engine.Vehicles;
using Smashyard.Game.Content;
using Smashyard.Testing;

namespace Smashyard.Game.Tests;

public sealed class CombatDentTests
{
    /// <summary>An opponent truck from its template, held still in the air, with a health bar as the combat code hangs one.</summary>
    private sealed class Opponent
    {
        public required GameObject Root;
        public required EnemyDamage Damage;
        /// <summary>
        /// The spawned truck's live body mesh, whose vertices change with each dent.
        /// </summary>
        public required Mesh Body;
        /// <summary>
        /// A copy taken before any hit; dent depths are measured from it.
        /// </summary>
        public required Vector3[] Undamaged;
        /// <summary>
        /// A mesh under the truck that must keep its shape although it is a child like the body.
        /// </summary>
        public required Mesh HealthBar;
    }

    private static Opponent SpawnOpponent(TestGame t, int truck, Vector3 at)
    {
        var root = t.Do(() =>
        {
            var go = EngineObject.Instantiate(t.Context.Templates.Find(ArenaScenes.EnemyTemplateName(truck))!, at, Quaternion.Identity);
            // A kinematic body does not fall or get pushed, so the contacts a test passes in are
            // the only hits.
            go.GetComponent<Rigidbody>()!.isKinematic = true;
            go.GetComponent<AiDriver>()!.enabled = false;
            var bar = new GameObject("HealthBar") { tag = "Health" };
            // The bar is attached before the first frame, because that is when the damage
            // component collects its meshes. Added later, it would be left out simply for coming
            // late, and the health bar test would prove nothing.
            bar.transform.SetParent(go.transform, false);
            bar.transform.localPosition = new Vector3(0, 3f, 0);
            var fill = new GameObject("Fill");
            fill.transform.SetParent(bar.transform, false);
            fill.AddComponent<MeshFilter>().mesh = MeshPrimitives.Box(new Vector3(1.2f, 0.15f, 0.05f), 2, Color.green);
            fill.AddComponent<MeshRenderer>();
            return go;
        });
        t.Frames(1); // Start: the damage component takes its meshes
        return t.Do(() =>
        {
            var body = root.transform.Find("Body")!.GetComponent<MeshFilter>()!.mesh!;
            return new Opponent
            {
                Root = root,
                Damage = root.GetComponent<EnemyDamage>()!,
                Body = body,
                Undamaged = (Vector3[])body.vertices.Clone(),
                HealthBar = root.transform.Find("HealthBar/Fill")!.GetComponent<MeshFilter>()!.mesh!,
            };
        });
    }

    /// <summary>The body vertex farthest to the truck's right at about mid height: where a side hit lands.</summary>
    private static int SideVertex(Mesh body)
    {
        // Scores a vertex by X minus half its height distance from the middle. With the middle at
        // 1, a vertex at X 1.2 and Y 1.8 scores 0.8 and loses to one at X 1.0 and Y 1.1, which
        // scores 0.95. On a tie the lower index stays.
        var v = body.vertices;
        float midY = body.bounds.center.Y;
        int best = 0;
        for (int i = 1; i < v.Length; i++)
            if (v[i].X - MathF.Abs(v[i].Y - midY) * 0.5f > v[best].X - MathF.Abs(v[best].Y - midY) * 0.5f) best = i;
        return best;
    }

    /// <summary>Another body rams this one from its right at <paramref name="speed"/>, straight into the side.</summary>
    private static void SideHit(TestGame t, Opponent o, Vector3 localPoint, float speed = 10f, params Vector3[] moreLocalPoints) => t.Do(() =>
    {
        // Puts the first point and any further ones into one array, so they count as a single hit
        // with several contacts. Points are given in the truck's own space and turned into world
        // space here.
        var contacts = new ContactPoint[1 + moreLocalPoints.Length];
        contacts[0] = new ContactPoint(o.Root.transform.TransformPoint(localPoint), -Vector3.UnitX, 0f, null, null);
        for (int i = 0; i < moreLocalPoints.Length; i++)
            contacts[i + 1] = new ContactPoint(o.Root.transform.TransformPoint(moreLocalPoints[i]), -Vector3.UnitX, 0f, null, null);
        // The velocity runs along the contact normal, so the impact is fully head-on and the whole
        // speed counts.
        o.Damage.Hit(contacts, new Vector3(-speed, 0, 0));
    });

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void ASideHitAt10Dents02AtTheContactFallingOffLinearlyToNothingAtHalfAUnit(int truck)
    {
        using var t = new TestGame();
        var o = SpawnOpponent(t, truck, new Vector3(0, 20, 0));
        // A second truck of the same model that is never hit. It would show a dent written to
        // shared vertices.
        var twin = SpawnOpponent(t, truck, new Vector3(30, 20, 0));
        int hit = SideVertex(o.Body);
        var p = o.Undamaged[hit];
        SideHit(t, o, p);

        Assert.False(o.Damage.sleep);
        // The push is speed times the damage multiplier over 50, so with a multiplier of 1 a speed
        // of 10 gives 0.2.
        Assert.Equal(0.2f, o.Damage.localVector.Length(), 4);
        var now = o.Body.vertices;
        Assert.InRange((now[hit] - p).Length(), 0.198f, 0.202f);
        // Makes sure the halfway check below ran at least once; on a model with no vertex at that
        // distance it would pass unnoticed.
        bool sawQuarter = false;
        for (int k = 0; k < now.Length; k++)
        {
            float d = Vector3.Distance(o.Undamaged[k], p);
            float moved = (now[k] - o.Undamaged[k]).Length();
            // The push shrinks in a straight line with distance: 0.2 at the contact, 0.16 at 0.1,
            // 0.1 at 0.25, and nothing from 0.5 outwards.
            float expected = d < 0.5f ? 0.2f * (0.5f - d) / 0.5f : 0f;
            Assert.True(MathF.Abs(moved - expected) <= 0.00201f, $"vertex {k} at {d:F3} moved {moved:F4}, expected {expected:F4}");
            if (d >= 0.5f) Assert.Equal(o.Undamaged[k], now[k]);
            // Distances from 0.22 to 0.28 should move 0.112 down to 0.088. The range adds 0.002 at
            // both ends.
            if (MathF.Abs(d - 0.25f) < 0.03f) { sawQuarter = true; Assert.InRange(moved, 0.086f, 0.114f); }
            // inwards, along the hit
            if (d < 0.4f) Assert.True(now[k].X < o.Undamaged[k].X);
        }
        Assert.True(sawQuarter, "the model has a vertex about a quarter of a unit from the contact");
        // the same model on another truck, and the model itself, are untouched
        Assert.Equal(twin.Undamaged, twin.Body.vertices);
        Assert.Equal(TruckModels.Build(truck).Body.vertices, twin.Body.vertices);
    }

    /// <summary>
    /// Rows hold a label for the failure message, the contact normal and the relative velocity. The
    /// last one is head-on at 4.9, just under the threshold of 5, so speed alone rules it out.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> WeakHits => new()
    {
        // a landing: the normal is the truck's up, so the impact is weakened to nothing
        { "vertical normal", Vector3.UnitY, new Vector3(0, 10, 0) },
        { "vertical normal, sideways speed", Vector3.UnitY, new Vector3(-10, 0, 0) },
        // 70° between the relative velocity and the normal: 10 × cos 70° ≈ 3.4, under 5
        { "glancing at 70°", -Vector3.UnitX, 10f * new Vector3(-MathF.Cos(70f * MathUtil.Deg2Rad), 0, MathF.Sin(70f * MathUtil.Deg2Rad)) },
        { "slower than 5", -Vector3.UnitX, new Vector3(-4.9f, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(WeakHits))]
    public void WeakLandingAndGlancingHitsDentNothing(string what, Vector3 normal, Vector3 relativeVelocity)
    {
        using var t = new TestGame();
        var o = SpawnOpponent(t, 1, new Vector3(0, 20, 0));
        var p = o.Undamaged[SideVertex(o.Body)];
        t.Do(() => o.Damage.Hit(new[] { new ContactPoint(o.Root.transform.TransformPoint(p), normal, 0f, null, null) }, relativeVelocity));
        // Sleep still being true shows that the hit was turned away before any denting began, not
        // that it made a dent too small to notice.
        Assert.True(o.Damage.sleep, what);
        Assert.Equal(o.Undamaged, o.Body.vertices);
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0f, false)]   // no limit
    public void TenHitsAtOneSpotNeverPushAVertexPastTheMaximum(float maximumDamage, bool bounded)
    {
        using var t = new TestGame();
        var o = SpawnOpponent(t, 2, new Vector3(0, 20, 0));
        t.Do(() => o.Damage.maximumDamage = maximumDamage);
        var p = o.Undamaged[SideVertex(o.Body)];
        // each hit at 40 units/s pushes the contact vertex 0.8
        for (int i = 0; i < 10; i++) SideHit(t, o, p, speed: 40f);
        float worst = 0;
        for (int k = 0; k < o.Undamaged.Length; k++) worst = MathF.Max(worst, (o.Body.vertices[k] - o.Undamaged[k]).Length());
        // A single hit already pushes 0.8, past the limit of 0.5, so the limit has to cut the
        // first hit as well as the sum of ten. The lower bound shows that the dent really reaches
        // the limit, and the 1e-5 allows for rounding.
        if (bounded) Assert.InRange(worst, 0.499f, 0.5f + 1e-5f);
        else Assert.True(worst > 0.79f, $"without a limit the dent is {worst} deep");
    }

    [Fact]
    public void WheelsEveryAxleOfTheHaulerAndTheHealthBarNeverMove()
    {
        using var t = new TestGame();
        var o = SpawnOpponent(t, 5, new Vector3(0, 20, 0));
        var wheels = t.Do(() => o.Root.GetComponentsInChildren<TruckWheel>().Select(w => w.wheelModel!.GetComponent<MeshFilter>()!).ToList());
        Assert.True(wheels.Count >= 6);
        // The wheels share one mesh, as checked at the end, so one copy of its vertices stands for
        // them all.
        var wheelMesh = wheels[0].mesh!;
        var wheelBefore = (Vector3[])wheelMesh.vertices.Clone();
        var barBefore = (Vector3[])o.HealthBar.vertices.Clone();
        // The body is the one mesh the component collected; wheels and health bar are kept out at
        // that point, not sorted out hit by hit.
        Assert.Single(o.Damage.deformableMeshFilters);
        Assert.Same(o.Body, o.Damage.deformableMeshFilters[0].mesh);

        // hard hits right where each wheel and the health bar are
        t.Do(() =>
        {
            // The wider radius makes sure that the hits reach well beyond the contact points, so
            // wheels and bar would move if they were included.
            o.Damage.damageRadius = 1.5f;
            var contacts = wheels.Select(w => new ContactPoint(w.transform.position, -Vector3.UnitX, 0f, null, null))
                .Append(new ContactPoint(o.Root.transform.Find("HealthBar")!.position, -Vector3.UnitX, 0f, null, null)).ToArray();
            // Contacts go in as hits of at most four: six wheels and the bar make one hit of four
            // and one of three.
            foreach (var chunk in contacts.Chunk(4)) o.Damage.Hit(chunk, new Vector3(-25, 0, 0));
        });
        // The body has to change, or the unchanged wheels and bar would only mean that the hits
        // were too weak.
        Assert.NotEqual(o.Undamaged, o.Body.vertices);
        Assert.All(wheels, w => Assert.Same(wheelMesh, w.mesh));
        Assert.Equal(wheelBefore, wheelMesh.vertices);
        Assert.Equal(barBefore, o.HealthBar.vertices);
    }

    [Fact]
    public void ADentedWreckChangesOnlyItsColoursSoItsDentsKeepTheirShading()
    {
        using var t = new TestGame();
        var o = SpawnOpponent(t, 0, new Vector3(0, 20, 0));
        SideHit(t, o, o.Undamaged[SideVertex(o.Body)], speed: 20f);
        var look = t.Do(() => o.Root.GetComponent<TruckWreckLook>()!);
        // The version numbers reveal a rewrite of positions or normals even when the values come
        // out the same, which comparing arrays would miss.
        var before = (o.Body.positionsVersion, o.Body.normalsVersion, o.Body.colorsVersion);
        var dented = (Vector3[])o.Body.vertices.Clone();
        t.Do(() => look.SetWrecked(true));
        t.Do(() => look.SetWrecked(false));
        Assert.Equal(before.positionsVersion, o.Body.positionsVersion);
        Assert.Equal(before.normalsVersion, o.Body.normalsVersion);
        Assert.True(o.Body.colorsVersion > before.colorsVersion);
        Assert.Same(o.Body, o.Damage.deformableMeshFilters[0].mesh);
        Assert.Equal(dented, o.Body.vertices);
    }

    [Fact]
    public void RepairBringsTheBodyBackWithin0002AndThenClearsItself()
    {
        using var t = new TestGame();
        var o = SpawnOpponent(t, 3, new Vector3(0, 20, 0));
        var p = o.Undamaged[SideVertex(o.Body)];
        // Each hit lands 0.2 higher than the one before. That is inside the 0.5 radius, so the
        // dents overlap and the repair has to undo added-up damage.
        for (int i = 0; i < 4; i++) SideHit(t, o, p + new Vector3(0, 0.2f * i, 0), speed: 25f);
        t.RunSeconds(1f);
        Assert.NotEqual(o.Undamaged, o.Body.vertices); // nothing repairs without the request

        t.Do(() => o.Damage.repairNow = true);
        Assert.True(t.RunUntil(() => !o.Damage.repairNow, 6f), "the repair ends by itself");
        Assert.True(o.Damage.sleep);
        for (int k = 0; k < o.Undamaged.Length; k++) Assert.True((o.Body.vertices[k] - o.Undamaged[k]).Length() < 0.002f);
        int frames = 0;
        // Once the repair has ended, ten more frames must not move anything, so what is left of
        // the dent, below 0.002, stays as it is. The clone is needed because the live array would
        // be compared with itself.
        var settled = (Vector3[])o.Body.vertices.Clone();
        while (frames++ < 10) t.Frames(1);
        Assert.Equal(settled, o.Body.vertices);
    }

    /// <summary>
    /// Pairs of vertex jitter and maximum damage, where a maximum of 0 means no limit. They cover
    /// both with and without jitter, and with and without a limit.
    /// </summary>
    public static TheoryData<float, float> Settings => new()
    {
        { 0f, 0.5f },
        { 1f, 0.5f },
        { 0f, 0f },
        { 1f, 0.15f },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void HitsGiveExactlyWhatTestingEveryVertexAgainstEveryContactGives(float jitter, float maximumDamage)
    {
        using var t = new TestGame();
        var o = SpawnOpponent(t, 4, new Vector3(0, 20, 0));
        var p = o.Undamaged[SideVertex(o.Body)];
        // Three hits in a row with four, one and two contacts. Later hits start from an already
        // dented mesh, so a difference in an early one carries on to the end.
        var hits = new[]
        {
            (Speed: 14f, Points: new[] { p, p + new Vector3(0, 0.3f, 0), p + new Vector3(0, 0, 0.3f), p + new Vector3(0, -0.3f, -0.3f) }),
            (Speed: 30f, Points: new[] { p + new Vector3(0, 0.1f, 0.1f) }),
            (Speed: 9f, Points: new[] { p + new Vector3(0, 0, 0.9f), p + new Vector3(0, 0.4f, 0.9f) }),
        };
        t.Do(() =>
        {
            o.Damage.randomizeVertices = jitter;
            o.Damage.maximumDamage = maximumDamage;
            // The same seed is set again before the reference run. With jitter on, the results
            // match only if both ways draw the same random numbers for the same vertices.
            t.Context.Random.InitState(99);
        });
        foreach (var (speed, points) in hits) SideHit(t, o, points[0], speed, points[1..]);
        var fast = (Vector3[])o.Body.vertices.Clone();

        t.Do(() =>
        {
            // Puts the undamaged shape back into the live array for the second run. The first
            // result had to be cloned before this, or it would be overwritten.
            Array.Copy(o.Undamaged, o.Body.vertices, o.Undamaged.Length);
            t.Context.Random.InitState(99);
            var tr = o.Root.transform;
            foreach (var (speed, points) in hits)
            {
                var contacts = points.Select(q => new ContactPoint(tr.TransformPoint(q), -Vector3.UnitX, 0f, null, null)).ToArray();
                // Repeats by hand what a hit does before it touches vertices: weigh the impact,
                // turn it into the truck's space and scale it by the multiplier over 50. A false
                // return would mean a hit too weak to dent, and these must not be.
                Assert.True(EnemyDamage.ImpactOf(-Vector3.UnitX, tr.up, new Vector3(-speed, 0, 0), out var impact, out float cos));
                var local = tr.InverseTransformDirection(impact) * (o.Damage.damageMultiplier / 50f);
                DentReference.DeformMesh(o.Body, o.Damage.originalMeshData[0], o.Damage.deformableMeshFilters[0].transform, contacts,
                    local, cos, o.Damage.damageRadius, jitter, maximumDamage, o.Damage.rot, t.Context.Random);
            }
        });
        // No tolerance here, so even a changed order of additions in the hit code can fail this
        // test through rounding.
        Assert.Equal(o.Body.vertices, fast);
        // Rules out a match in which neither run dented anything.
        Assert.NotEqual(o.Undamaged, fast);
    }

    [Fact]
    public void ARealCrashIntoAWallDentsTheSideThatHitEvenOnAWreck()
    {
        using var t = new TestGame();
        t.Do(() =>
        {
            var ground = new GameObject("Ground");
            ground.transform.position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>(b => b.size = new Vector3(400, 1, 400));
            var wall = new GameObject("Wall");
            // Centred at x = 8 and 1 thick, the wall has its near face at 7.5. At 14 units a
            // second the truck gets there in about half a second, well within the 2 s wait.
            wall.transform.position = new Vector3(8, 2, 0);
            wall.AddComponent<BoxCollider>(b => b.size = new Vector3(1, 4, 20));
        });
        // facing +X, towards the wall
        var truck = t.Do(() => EngineObject.Instantiate(t.Context.Templates.Find(ArenaScenes.EnemyTemplateName(0))!, new Vector3(0, 0.3f, 0),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2)));
        t.Do(() => truck.GetComponent<AiDriver>()!.enabled = false);
        t.RunSeconds(0.5f);
        var damage = t.Do(() => truck.GetComponent<EnemyDamage>()!);
        // Copied after the truck has settled, so that only changes from the crash count as moved
        // vertices.
        var before = t.Do(() => (Vector3[])damage.deformableMeshFilters[0].mesh!.vertices.Clone());
        t.Do(() =>
        {
            // switched off as a kill does: the repair step stops, the denting does not
            damage.enabled = false;
            truck.GetComponent<Rigidbody>()!.velocity = new Vector3(14, 0, 0);
        });
        Assert.True(t.RunUntil(() => !damage.sleep, 2f), "the crash dents");
        var after = t.Do(() => damage.deformableMeshFilters[0].mesh!.vertices);
        // facing +X, the nose is at local -Z: the front vertices moved back (towards +Z), the rear ones did not
        float front = before.Min(v => v.Z), rear = before.Max(v => v.Z);
        int movedFront = 0, movedRear = 0;
        for (int k = 0; k < before.Length; k++)
        {
            // Only vertices that moved are counted, sorted by whether they lie within 1 unit of
            // the front or of the rear end.
            if (before[k] == after[k]) continue;
            if (before[k].Z < front + 1f) movedFront++;
            if (before[k].Z > rear - 1f) movedRear++;
        }
        Assert.True(movedFront > 0);
        Assert.Equal(0, movedRear);
        // The wall pushes the truck towards world -X, which is +Z in its own space after the
        // quarter turn.
        Assert.True(damage.localVector.Z > 0, $"pushed back along the body, got {damage.localVector}");
    }
}
