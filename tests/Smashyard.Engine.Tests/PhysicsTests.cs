/*
 * Checks the physics by playing small scenes in a headless game. Each test builds its objects
 * inside HeadlessGame.Do, usually lets game time pass with RunSeconds or Frames, and then reads
 * the outcome through Do or from the messages a Recorder has gathered. Ground makes a collider
 * with no body, which stays put, and Box makes one with a Rigidbody, which moves. Expected values
 * are worked out by hand from sizes, speeds and free fall, with ranges wide enough for the fixed
 * step.
 */
using System.Numerics;
using Smashyard.Engine.Physics;
using Smashyard.Engine.Testing;

namespace Smashyard.Engine.Tests;

using Physics = Smashyard.Engine.Physics.Physics;

public sealed class PhysicsTests
{
    /// <summary>Writes down every contact and trigger message its object receives.</summary>
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// The three lists grow together, one entry for each enter message, so the same index in
        /// each of them speaks of the same contact.
        /// </summary>
        public readonly List<(Vector3 Point, Vector3 Normal)[]> enterContacts = new();
        public readonly List<Vector3> enterRelativeVelocity = new();
        public readonly List<GameObject?> enterOthers = new();
        public int stays, exits, triggerEnters, triggerExits;

        /// <summary>
        /// Copies points, normals and velocity out as plain values during the message, so the later
        /// assertions do not depend on the Collision object after the callback has returned.
        /// </summary>
        protected override void OnCollisionEnter(Collision c)
        {
            var pts = new (Vector3, Vector3)[c.contactCount];
            for (int i = 0; i < pts.Length; i++) pts[i] = (c.GetContact(i).point, c.GetContact(i).normal);
            enterContacts.Add(pts);
            enterRelativeVelocity.Add(c.relativeVelocity);
            enterOthers.Add(c.gameObject);
        }

        protected override void OnCollisionStay(Collision c) => stays++;
        protected override void OnCollisionExit(Collision c) => exits++;
        protected override void OnTriggerEnter(Collider other) => triggerEnters++;
        protected override void OnTriggerExit(Collider other) => triggerExits++;
    }

    /// <summary>
    /// The box is 1 m thick and its centre lies half a metre under the surface, so the upper face
    /// is exactly at top: with top = 0 the centre is at y = -0.5.
    /// </summary>
    private static GameObject Ground(float top = 0f, float size = 200f)
    {
        var g = new GameObject("Ground");
        g.transform.position = new Vector3(0, top - 0.5f, 0);
        g.AddComponent<BoxCollider>(b => b.size = new Vector3(size, 1, size));
        return g;
    }

    /// <summary>
    /// The position is the box's centre and the size goes to the collider, not to the transform's
    /// scale. A box of height h therefore rests on Ground() with its centre at h / 2.
    /// </summary>
    private static GameObject Box(string name, Vector3 pos, Vector3 size, float mass = 1500f)
    {
        var go = new GameObject(name);
        go.transform.position = pos;
        go.AddComponent<BoxCollider>(b => b.size = size);
        go.AddComponent<Rigidbody>(r => r.mass = mass);
        return go;
    }

    [Fact]
    public void DroppedBoxReportsOneLandingOnTheGroundSurfaceAtItsFallingSpeed()
    {
        using var t = new HeadlessGame();
        Recorder boxRec = null!, groundRec = null!;
        t.Do(() =>
        {
            // Both sides get a Recorder, because each object receives its own message with the
            // normal and the velocity seen from its side.
            groundRec = Ground().AddComponent<Recorder>();
            boxRec = Box("Crate", new Vector3(3, 3, -2), new Vector3(2, 1.5f, 4)).AddComponent<Recorder>();
        });
        // The fall takes about 0.68 s, which leaves over two seconds of rest for the stay messages
        // counted below.
        t.RunSeconds(3);

        Assert.Single(boxRec.enterContacts);
        Assert.Single(groundRec.enterContacts);
        Assert.Equal("Ground", boxRec.enterOthers[0]!.name);
        var contacts = boxRec.enterContacts[0];
        Assert.InRange(contacts.Length, 1, 8);
        foreach (var (point, normal) in contacts)
        {
            Assert.InRange(point.Y, -0.1f, 0.05f);                       // on the ground's top face
            // The box is 2 m wide, so its contacts lie within 1 m of x = 3; the rest is tolerance.
            Assert.InRange(MathF.Abs(point.X - 3), 0f, 1.05f);           // under the box
            Assert.True(Vector3.Dot(normal, Vector3.UnitY) > 0.99f, $"normal {normal}");
        }
        Assert.True(Vector3.Dot(groundRec.enterContacts[0][0].Normal, -Vector3.UnitY) > 0.99f, "the ground's normal points at it, from the box");
        // The centre starts at 3 and half the height is 0.75, which puts the bottom face at 2.25
        // and gives about 6.64 m/s at landing.
        float fallSpeed = MathF.Sqrt(2 * 9.81f * 2.25f);                 // bottom face fell 2.25 m
        // The relative velocity is the other object's minus the receiver's own: 0 - (-6.64) is
        // positive for the box.
        var rel = boxRec.enterRelativeVelocity[0];
        Assert.InRange(rel.Length(), fallSpeed - 0.5f, fallSpeed + 0.3f);
        Assert.True(rel.Y > 0, "the ground comes up at the box");
        Assert.Equal(0, boxRec.exits);
        Assert.True(boxRec.stays > 60, $"stays while resting: {boxRec.stays}");
        var y = t.Do(() => boxRec.transform.position.Y);
        // The centre of a 1.5 m high box at rest is at 0.75; the lower bound lets it sink slightly
        // into the ground.
        Assert.InRange(y, 0.72f, 0.76f);
    }

    [Fact]
    public void AStayListenerThatWakesDuringAContactHearsItsStaysAndExit()
    {
        // until something hears stays, the physics skips making them; a late listener must still get them
        using var t = new HeadlessGame();
        GameObject box = null!;
        t.Do(() =>
        {
            Ground();
            box = Box("Crate", new Vector3(0, 1.5f, 0), new Vector3(2, 1.5f, 4));
        });
        // The bottom face has 0.75 m to fall, about 0.4 s, so the box has long been lying on the
        // ground when the Recorder is added.
        t.RunSeconds(2);
        var rec = t.Do(() => box.AddComponent<Recorder>());
        t.RunSeconds(1);
        Assert.Empty(rec.enterContacts); // it landed before the listener woke
        Assert.True(rec.stays > 30, $"stays: {rec.stays}");
        // Lifts the body straight out of the contact. In the 0.3 s that follow it falls only about
        // 0.44 m from y = 20, so it cannot land again and blur the count of exits.
        t.Do(() => box.GetComponent<Rigidbody>()!.position = new Vector3(0, 20f, 0));
        t.RunSeconds(0.3f);
        Assert.Equal(1, rec.exits);
    }

    [Fact]
    public void BodiesMeetingSideOnReportTheirClosingSpeedAndSeparateWithAnExit()
    {
        using var t = new HeadlessGame();
        Recorder a = null!, b = null!;
        t.Do(() =>
        {
            // Without gravity the boxes float at y = 0 with no ground, and only their own speeds
            // bring them together.
            Physics.gravity = Vector3.Zero;
            // The facing sides are 6 m apart and close at 15 m/s, so they meet after about 0.4 s.
            // The z offsets of half a metre still leave 3 m of the 4 m sides overlapping.
            var ga = Box("A", new Vector3(-4, 0, 0.5f), new Vector3(2, 1.5f, 4));
            var gb = Box("B", new Vector3(4, 0, -0.5f), new Vector3(2, 1.5f, 4));
            ga.GetComponent<Rigidbody>()!.velocity = new Vector3(10, 0, 0);
            gb.GetComponent<Rigidbody>()!.velocity = new Vector3(-5, 0, 0);
            a = ga.AddComponent<Recorder>();
            b = gb.AddComponent<Recorder>();
        });
        t.RunSeconds(2);

        Assert.Single(a.enterRelativeVelocity);
        Assert.Single(b.enterRelativeVelocity);
        // Other minus own again: for A it is -5 - 10 = -15, and for B it is 10 - (-5) = 15. The
        // ranges allow a little loss before the contact is reported.
        Assert.InRange(a.enterRelativeVelocity[0].X, -15.2f, -14.3f);   // B approaches A from its right at 15 m/s
        Assert.InRange(b.enterRelativeVelocity[0].X, 14.3f, 15.2f);
        // The normal points from the other body to the receiver, so A, on the left, gets one
        // towards -X.
        Assert.True(Vector3.Dot(a.enterContacts[0][0].Normal, -Vector3.UnitX) > 0.99f);
        Assert.Equal(1, a.exits);                                       // they bounce apart (equal masses, restitution 0)
    }

    [Fact]
    public void TriggerReportsEnterAndExitOnceAndDoesNotPush()
    {
        using var t = new HeadlessGame();
        Recorder zone = null!, car = null!;
        Rigidbody carBody = null!;
        t.Do(() =>
        {
            Physics.gravity = Vector3.Zero;
            var z = new GameObject("Zone");
            z.transform.position = new Vector3(10, 0, 0);
            // The zone spans x = 7 to 13. The car's front reaches it when its centre is at 6,
            // after 0.6 s, and its rear leaves when the centre is at 14, after 1.4 s, so three
            // seconds cover the whole passage.
            z.AddComponent<BoxCollider>(c => { c.size = new Vector3(6, 4, 10); c.isTrigger = true; });
            zone = z.AddComponent<Recorder>();
            var go = Box("Car", Vector3.Zero, new Vector3(2, 1.5f, 4));
            carBody = go.GetComponent<Rigidbody>()!;
            carBody.velocity = new Vector3(10, 0, 0);
            carBody.angularDrag = 0;
            car = go.AddComponent<Recorder>();
        });
        t.RunSeconds(3);

        // The zone and the car each hear one enter and one exit, although only the zone's collider
        // is a trigger.
        Assert.Equal((1, 1), (zone.triggerEnters, zone.triggerExits));
        Assert.Equal((1, 1), (car.triggerEnters, car.triggerExits));
        Assert.Empty(car.enterContacts);
        var v = t.Do(() => carBody.velocity);
        // Any push from the zone would show here, since with gravity off nothing else should
        // change the speed.
        Assert.InRange(v.X, 9.99f, 10.01f);
        Assert.True(t.Do(() => carBody.position.X) > 29f);
    }

    [Fact]
    public void BodyRestingAsleepInATriggerStaysInside()
    {
        using var t = new HeadlessGame();
        Recorder zone = null!;
        Rigidbody crate = null!;
        t.Do(() =>
        {
            Ground();
            var z = new GameObject("Zone");
            // The zone reaches from y = 0 to 4, so the crate starts inside it and is still inside
            // when it rests at 0.5. The single enter comes from an overlap that was there from the
            // start.
            z.transform.position = new Vector3(0, 2, 0);
            z.AddComponent<BoxCollider>(c => { c.size = new Vector3(6, 4, 6); c.isTrigger = true; });
            zone = z.AddComponent<Recorder>();
            crate = Box("Crate", new Vector3(0, 1.5f, 0), Vector3.One, 50).GetComponent<Rigidbody>()!;
        });
        t.RunSeconds(5);

        // Checked first because the counts below say nothing about sleep unless the crate really
        // slept. Falling asleep must not be taken for leaving the zone.
        Assert.True(t.Do(() => crate.IsSleeping()), "the crate went to sleep");
        Assert.Equal((1, 0), (zone.triggerEnters, zone.triggerExits));
    }

    [Fact]
    public void KinematicBodyIgnoresGravityAndFallsOnceSimulatedAgain()
    {
        using var t = new HeadlessGame();
        Rigidbody rb = null!;
        t.Do(() =>
        {
            Ground();
            rb = Box("Truck", new Vector3(0, 5, 0), new Vector3(2, 1, 4)).GetComponent<Rigidbody>()!;
            // Set in the same Do that builds the body, so no step runs while it could still fall.
            rb.isKinematic = true;
        });
        t.RunSeconds(1);
        Assert.Equal(5f, t.Do(() => rb.transform.position.Y), 3);

        // The fall has to begin from rest. Had a second of gravity been saved up while the body
        // was held, it would start at 9.8 m/s and reach the ground within this half second, well
        // below the range.
        t.Do(() => rb.isKinematic = false);
        t.RunSeconds(0.5f);
        var y = t.Do(() => rb.transform.position.Y);
        Assert.InRange(y, 3.3f, 4.0f);                                   // about g t^2 / 2 = 1.2 m down

        t.Do(() => rb.isKinematic = true);                               // frozen mid-fall: it stops at once
        // Read after the switch and before any more time passes, so it is the height the body must
        // keep.
        float held = t.Do(() => rb.transform.position.Y);
        t.RunSeconds(0.5f);
        Assert.Equal(held, t.Do(() => rb.transform.position.Y), 3);
    }

    [Fact]
    public void MovingABodyByItsTransformTeleportsIt()
    {
        using var t = new HeadlessGame();
        Rigidbody rb = null!;
        t.Do(() =>
        {
            Ground();
            rb = Box("Truck", new Vector3(0, 0.5f, 0), Vector3.One, 100).GetComponent<Rigidbody>()!;
        });
        t.RunSeconds(0.5f);
        // Only the transform is written. The engine has to carry the new pose over to the body,
        // where otherwise the body's own pose would put the object back on the ground.
        t.Do(() => { rb.transform.position = new Vector3(20, 3.5f, 5); rb.transform.rotation = Quaternion.Identity; });
        // One frame is enough for the pose to be taken over and too short for a long fall, which
        // is why the height may be only slightly below 3.5.
        t.Frames(1);
        // Reads the body's position, not the transform's, since the transform was set by hand and
        // would prove nothing.
        var p = t.Do(() => rb.position);
        Assert.InRange(p.X, 19.99f, 20.01f);
        Assert.InRange(p.Y, 3.3f, 3.5f);
    }

    [Fact]
    public void CompoundBodyTurnsAboutItsCentreOfMass()
    {
        using var t = new HeadlessGame();
        Rigidbody rb = null!;
        t.Do(() =>
        {
            Physics.gravity = Vector3.Zero;
            var root = new GameObject("Truck");
            var chassis = new GameObject("Chassis");
            chassis.transform.SetParent(root.transform);
            chassis.transform.localPosition = new Vector3(0, 1, 0);
            chassis.AddComponent<BoxCollider>(b => b.size = new Vector3(2, 1, 4));
            var cab = new GameObject("Cab");
            cab.transform.SetParent(root.transform);
            cab.transform.localPosition = new Vector3(0, 2, -1);
            cab.AddComponent<BoxCollider>(b => b.size = new Vector3(2, 1, 2));
            // The body comes last, when the child colliders are already enabled without one, so
            // adding it has to gather them into a single compound body.
            rb = root.AddComponent<Rigidbody>(r => r.mass = 1000);
        });
        t.Frames(1);
        Assert.Equal(1, t.Do(() => t.Context.Physics.bodyCount)); // the colliders enabled first joined the body, leaving no static copies
        // Weighted by volume, y is (8 * 1 + 4 * 2) / 12 = 4/3 and z is (8 * 0 + 4 * -1) / 12 =
        // -1/3. The mass of 1000 cancels out.
        var com = t.Do(() => rb.centerOfMass);
        // chassis 8 m3 at (0,1,0), cab 4 m3 at (0,2,-1)
        Assert.Equal(4f / 3f, com.Y, 2);
        Assert.Equal(-1f / 3f, com.Z, 2);

        // The root's origin lies 1/3 m to the side of the vertical axis through the centre of
        // mass. About 2 radians of turning carry it some 0.56 m away, while the centre itself must
        // stay where it is.
        t.Do(() => rb.angularVelocity = new Vector3(0, 2, 0));
        var before = t.Do(() => rb.worldCenterOfMass);
        t.RunSeconds(1);
        var after = t.Do(() => rb.worldCenterOfMass);
        Assert.True(Vector3.Distance(before, after) < 0.01f, $"centre of mass moved {before} -> {after}");
        Assert.True(t.Do(() => rb.transform.position).Length() > 0.1f, "the origin orbits the centre of mass");
    }

    [Fact]
    public void RaycastHonoursLayerMaskIgnoredBodyAndFilter()
    {
        using var t = new HeadlessGame();
        // Building and casting happen in one Do with no frame between them, so the rays must
        // already find colliders that were added a moment ago.
        t.Do(() =>
        {
            Ground();
            var wall = new GameObject("Wall") { layer = 8 };
            wall.transform.position = new Vector3(0, 1, -10);
            wall.AddComponent<BoxCollider>(b => b.size = new Vector3(10, 2, 1));
            var truck = Box("Truck", new Vector3(0, 0.5f, 0), Vector3.One, 100);
            var rb = truck.GetComponent<Rigidbody>()!;

            // The ray starts inside the truck, which is passed as the body to ignore. The wall is
            // 1 m thick around z = -10, so its near face is at -9.5 and the hit is 9.5 m away,
            // with the normal facing back along +Z.
            Assert.True(Physics.Raycast(new Vector3(0, 0.5f, 0), -Vector3.UnitZ, out var hit, 50f, Physics.DefaultRaycastLayers, rb));
            Assert.Equal("Wall", hit.collider!.name);
            Assert.Equal(9.5f, hit.distance, 2);
            Assert.Equal(1f, hit.normal.Z, 2);

            // Clearing bit 8 takes the wall's layer out of the mask. The ray runs level half a
            // metre above the ground, so nothing else is left to hit.
            Assert.False(Physics.Raycast(new Vector3(0, 0.5f, 0), -Vector3.UnitZ, out _, 50f, ~(1 << 8), rb));
            // Same ray with the wall allowed, but 9 m ends half a metre short of its face.
            Assert.False(Physics.Raycast(new Vector3(0, 0.5f, 0), -Vector3.UnitZ, out _, 9f, Physics.DefaultRaycastLayers, rb));
            // Accepts only colliders without a body. The ray from above has to pass the truck and
            // go on to the ground, not stop with no hit at the first collider refused.
            Func<Collider, bool> staticOnly = c => c.attachedRigidbody is null;
            Assert.True(Physics.Raycast(new Vector3(0, 5f, 0), -Vector3.UnitY, out hit, 10f, Physics.DefaultRaycastLayers, null, staticOnly));
            Assert.Equal("Ground", hit.collider!.name);
            // The same ray without a filter meets the truck's top first, at y = 1.
            Assert.True(Physics.Raycast(new Vector3(0, 5f, 0), -Vector3.UnitY, out hit, 10f));
            Assert.Equal("Truck", hit.collider!.name);
        });
    }

    [Fact]
    public void IgnoredLayerPairPassesThrough()
    {
        using var t = new HeadlessGame();
        Rigidbody ghost = null!;
        t.Do(() =>
        {
            Ground().layer = 3;
            var go = Box("Ghost", new Vector3(0, 2, 0), Vector3.One, 10);
            go.layer = 9;
            ghost = go.GetComponent<Rigidbody>()!;
            // The layers are given after the colliders exist and the pair is switched off last, so
            // the rule must hold for objects already made. All of it comes before the first step.
            Physics.IgnoreLayerCollision(3, 9);
        });
        t.RunSeconds(1.5f);
        // Free fall for 1.5 s covers about 11 m, while a crate stopped by the ground would rest at
        // 0.5.
        Assert.True(t.Do(() => ghost.position.Y) < -3f, "fell through the ground");
    }

    [Fact]
    public void MeshColliderHoldsABodyAndAnswersRays()
    {
        using var t = new HeadlessGame();
        Rigidbody rb = null!;
        t.Do(() =>
        {
            // Two triangles make a 100 m square at the mesh's own y = 0. They are wound to face
            // up: for 0, 2, 1 the cross product of the edges points along +Y, towards the ray and
            // the crate.
            var mesh = new Mesh("floor")
            {
                vertices = new[] { new Vector3(-50, 0, -50), new Vector3(50, 0, -50), new Vector3(50, 0, 50), new Vector3(-50, 0, 50) },
                triangles = new[] { 0, 2, 1, 0, 3, 2 },
            };
            var floor = new GameObject("Floor");
            floor.transform.position = new Vector3(0, 1, 0);
            floor.AddComponent<MeshCollider>(m => m.sharedMesh = mesh);
            rb = Box("Crate", new Vector3(2, 4, 2), Vector3.One, 50).GetComponent<Rigidbody>()!;
            Assert.True(Physics.Raycast(new Vector3(5, 10, 3), -Vector3.UnitY, out var hit, 20f));
            // The floor's transform lifts the mesh to y = 1, so a ray from y = 10 travels 9 m. A
            // collider that ignored the transform would give 10.
            Assert.Equal(9f, hit.distance, 2);
        });
        t.RunSeconds(2);
        // Half the crate's height above the floor at 1 is 1.5, with some room for sinking in.
        Assert.InRange(t.Do(() => rb.position.Y), 1.45f, 1.52f);
    }

    /// <summary>Moves and turns its kinematic body by code on every fixed step, as a lift or a door would.</summary>
    private sealed class Mover : Behaviour
    {
        /// <summary>
        /// A zero step or turn leaves that call out, so the pusher is never given a rotation target
        /// and the turner never a position.
        /// </summary>
        public Vector3 step;
        public float turnDegrees;
        public int steps;

        /// <summary>
        /// Each target starts from where the body is now, so a move that falls short is carried
        /// into the later ones and shows in the final pose. The steps are counted so that the test
        /// can compare with them instead of with elapsed time.
        /// </summary>
        protected override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            if (step != Vector3.Zero) rb.MovePosition(rb.position + step);
            if (turnDegrees != 0f) rb.MoveRotation(rb.rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, turnDegrees * MathUtil.Deg2Rad));
            steps++;
        }
    }

    [Fact]
    public void KinematicBodyMovedByCodeLandsOnItsTargetsAndPushesWhatIsInTheWay()
    {
        using var t = new HeadlessGame();
        Rigidbody pusher = null!, turner = null!, crate = null!;
        Mover push = null!, turn = null!;
        t.Do(() =>
        {
            Ground();
            // The crate's near face is at x = 2.5 and the pusher's front starts at 0.5. At 0.04 m
            // a step the gap closes after 50 steps, which is why more than 60 are demanded below.
            crate = Box("Crate", new Vector3(3, 0.5f, 0), Vector3.One, mass: 200f).GetComponent<Rigidbody>()!;
            // Half of 1.2 is 0.6, so a centre at 0.61 keeps the bottom 1 cm clear of the ground.
            var p = Box("Pusher", new Vector3(0, 0.61f, 0), new Vector3(1, 1.2f, 3));
            pusher = p.GetComponent<Rigidbody>()!;
            pusher.isKinematic = true;
            push = p.AddComponent<Mover>(m => m.step = new Vector3(0.04f, 0, 0));
            // Stands 20 m away along z, out of reach of the pusher and the crate.
            var r = Box("Turner", new Vector3(0, 0.61f, 20), new Vector3(4, 1.2f, 1));
            turner = r.GetComponent<Rigidbody>()!;
            turner.isKinematic = true;
            turn = r.AddComponent<Mover>(m => m.turnDegrees = 1f);
        });
        t.RunSeconds(2);
        t.Do(() =>
        {
            Assert.True(push.steps > 60, $"only {push.steps} steps");
            var expected = new Vector3(0.04f * push.steps, 0.61f, 0);
            Assert.True(Vector3.Distance(expected, pusher.position) < 1e-3f, $"pusher at {pusher.position}, expected {expected}");
            // The transform may differ from the body by a little more than one step of 0.04 m,
            // while the body itself must be exact to a millimetre.
            Assert.True(Vector3.Distance(expected, pusher.transform.position) < 0.05f, $"its transform at {pusher.transform.position}");
            Assert.Equal(Vector3.Zero, pusher.velocity); // held still between the moves
            // The crate was in the way: it is ahead of the pusher's front face, not inside it or left behind.
            Assert.InRange(crate.position.X - (pusher.position.X + 0.5f), 0.4f, 1.5f);
            Assert.InRange(MathF.Abs(crate.position.Z), 0f, 0.5f);

            var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn.steps * MathUtil.Deg2Rad);
            // The absolute value is taken because q and -q are the same rotation. The limit allows
            // about half a degree, so a single lost step of one degree would fail.
            Assert.True(MathF.Abs(Quaternion.Dot(turned, turner.rotation)) > 0.99999f, $"turned to {turner.rotation}, expected {turned}");
            Assert.True(Vector3.Distance(new Vector3(0, 0.61f, 20), turner.position) < 1e-3f, "turning in place");
        });
    }

    [Fact]
    public void MovingADynamicBodyByCodePutsItThereAtOnce()
    {
        using var t = new HeadlessGame();
        t.Do(() =>
        {
            Ground();
            var rb = Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, 50).GetComponent<Rigidbody>()!;
            // Unlike the kinematic bodies above, which are judged after steps have run, this one
            // must be at its target when the call returns. No frame passes before the assertions,
            // so gravity has no part in them.
            rb.MovePosition(new Vector3(5, 3, -2));
            rb.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f));
            Assert.Equal(new Vector3(5, 3, -2), rb.position);
            Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f), rb.rotation)) > 0.99999f);
        });
    }
}
