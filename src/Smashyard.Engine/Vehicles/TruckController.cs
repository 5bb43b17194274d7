using System.Numerics;
using Smashyard.Engine.Physics;

namespace Smashyard.Engine.Vehicles;

/// <summary>
/// Drives a truck body on raycast wheels: springs and dampers, tyre grip along and across the wheel, an engine
/// tuned to the truck's top speed and acceleration, brakes and handbrake, speed-sensitive steering, anti-roll
/// bars, downforce and a self-righting aid. It also gates contacts into crashes and hits (<see cref="Collided"/>),
/// dents its own body on hard hits and repairs it on request.
/// </summary>
public sealed class TruckController : Behaviour
{
    private const float Gravity = 9.81f;

    // ---- set by the scene or template
    /// <summary>The local player drives this truck from the "Horizontal" and "Vertical" axes and the handbrake.</summary>
    public bool canControl;
    /// <summary>Hits count (the collision event runs and the body dents) only while this is on.</summary>
    public bool useDamage = true;
    /// <summary>Smallest relative speed (m/s) of a contact that counts as a crash.</summary>
    public float minimumCollisionForce = 5f;
    public float topSpeedKmh = 120f;
    /// <summary>Seconds from rest at full throttle to 90 % of the top speed on flat ground.</summary>
    public float secondsTo90Percent = 8f;
    /// <summary>0..1: grip and steering response.</summary>
    public float handling = 0.5f;
    public float maxSteerAngle = 34f;
    /// <summary>Steering lock left at top speed (it narrows linearly with speed).</summary>
    public float highSpeedSteerAngle = 7f;
    /// <summary>Suspension natural frequency in Hz and damping ratio.</summary>
    public float springFrequency = 1.6f;
    public float dampingRatio = 0.45f;
    /// <summary>Anti-roll bar stiffness as a fraction of a wheel spring's.</summary>
    public float antiRoll = 1.2f;
    /// <summary>Downforce at top speed as a fraction of the truck's weight.</summary>
    public float downforce = 0.3f;
    /// <summary>Height of the tyre forces between the contact (0) and the centre of mass (1); higher rolls less.</summary>
    public float tyreForceHeight = 0.65f;
    /// <summary>Seconds on the side or roof before the truck rights itself.</summary>
    public float selfRightDelay = 2f;
    /// <summary>Layers the wheels stand on.</summary>
    public int wheelLayerMask = Smashyard.Engine.Physics.Physics.DefaultRaycastLayers;

    /// <summary>Dent the body mesh on hard hits (the player's truck; opponents dent through the game).</summary>
    public bool deformBody;
    public MeshFilter? bodyMeshFilter;
    public float damageRadius = 0.7f;
    public float maximumDamage = 0.5f;
    public float damageMultiplier = 1f;
    /// <summary>Body-repair request: the dents flow back over about two seconds, then this turns off.</summary>
    public bool repairNow;

    // ---- inputs for code drivers (the AI); ignored while canControl reads the player's input
    public float throttleInput;
    public float steerInput;
    public bool handbrakeInput;

    // ---- hooks
    /// <summary>A contact passed the gates (a contact point, relative speed at least the minimum) and damage is on. The ramming rule runs here.</summary>
    public event Action<TruckController, Collision>? Collided;
    /// <summary>A contact passed the gates: the crash sound plays here with the relative speed in m/s.</summary>
    public event Action<TruckController, float>? Crashed;

    private Rigidbody? rb;
    private TruckWheel[] wheels = Array.Empty<TruckWheel>();
    private float driveForce, aeroCoefficient, rollingForce, brakeForce;
    private float topSpeed;
    private float steerCurrent;
    private float flipTimer;
    private bool righting;
    private Vector3[]? originalVertices;
    private Mesh? bodyMesh;

    public Rigidbody? body => rb;
    /// <summary>Engine pull at full throttle from rest, in newtons (before the tyres' grip limits it).</summary>
    public float maxDriveForce => driveForce;
    public IReadOnlyList<TruckWheel> Wheels => wheels;
    /// <summary>Speed in km/h: the body's speed (m/s) × 3.6.</summary>
    public float speed => rb is null ? 0f : rb.velocity.Length() * 3.6f;
    /// <summary>Signed speed along the truck's heading, m/s.</summary>
    public float forwardSpeed { get; private set; }
    /// <summary>Throttle in use, -1 (reverse) to 1.</summary>
    public float throttle { get; private set; }
    public bool isBraking { get; private set; }
    /// <summary>Simulated gear for the engine sound: -1 reverse, 1..5 forward.</summary>
    public int gear { get; private set; } = 1;
    /// <summary>Engine speed 0 (idle) .. 1 (red line) for the engine sound.</summary>
    public float engineRpm { get; private set; }
    public int groundedWheels { get; private set; }
    public bool isRighting => righting;
    /// <summary>Game time and strength (relative speed, m/s) of the last crash.</summary>
    public float lastCrashTime { get; private set; } = float.NegativeInfinity;
    public float lastCrashStrength { get; private set; }
    public bool isDented => originalVertices is not null && dented;
    private bool dented;

    protected override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        if (rb is null) Debug.LogError($"TruckController on '{name}' needs a Rigidbody on the same object.");
        wheels = GetComponentsInChildren<TruckWheel>(includeInactive: true).ToArray();
        foreach (var w in wheels) w.anchor = transform.InverseTransformPoint(w.transform.position);
        Tune();
        if (deformBody)
        {
            bodyMeshFilter ??= GetComponentInChildren<MeshFilter>();
            if (bodyMeshFilter?.mesh is { } m && m.vertexCount > 0)
            {
                bodyMesh = m;
                originalVertices = (Vector3[])m.vertices.Clone();
            }
        }
    }

    /// <summary>Sets the engine, drag and brakes from the top speed, acceleration time and mass.</summary>
    public void Tune()
    {
        float mass = rb?.mass ?? 1500f;
        topSpeed = MathF.Max(1f, topSpeedKmh / 3.6f);
        // Air drag takes a tenth of the weight at top speed; rolling resistance 1.5 % of it.
        aeroCoefficient = 0.1f * mass * Gravity / (topSpeed * topSpeed);
        rollingForce = 0.015f * mass * Gravity;
        brakeForce = 1.1f * mass * Gravity;
        driveForce = SolveDriveForce(mass, topSpeed, MathF.Max(0.5f, secondsTo90Percent) * 0.85f, aeroCoefficient, rollingForce);
    }

    /// <summary>Engine pull from 0 to 1 over speed / top speed: strong low down, fading into a governor at the top.</summary>
    internal static float TorqueCurve(float s)
    {
        if (s <= 0f) return 1f;
        float pull = 1.1f - 0.35f * s;
        float cut = s < 0.96f ? 1f : s > 1.02f ? 0f : 1f - (s - 0.96f) / 0.06f;
        return MathF.Min(1f, pull) * cut;
    }

    /// <summary>The peak drive force that reaches 90 % of top speed in the given time, found on a 1D model of the truck.</summary>
    internal static float SolveDriveForce(float mass, float topSpeed, float seconds, float aero, float rolling)
    {
        float lo = rolling, hi = mass * 30f;
        for (int iter = 0; iter < 40; iter++)
        {
            float mid = 0.5f * (lo + hi);
            if (TimeTo90(mass, topSpeed, mid, aero, rolling, seconds * 2f) > seconds) lo = mid; else hi = mid;
        }
        return hi;
    }

    private static float TimeTo90(float mass, float topSpeed, float force, float aero, float rolling, float limit)
    {
        const float dt = 1f / 120f;
        float v = 0, t = 0, target = 0.9f * topSpeed;
        while (t < limit)
        {
            float f = force * TorqueCurve(v / topSpeed) - aero * v * v - rolling;
            v += f / mass * dt;
            t += dt;
            if (v >= target) return t;
        }
        return float.PositiveInfinity;
    }

    protected override void OnDisable()
    {
        throttle = 0;
        isBraking = false;
    }

    protected override void FixedUpdate()
    {
        if (rb is null || rb.isKinematic) return;
        float dt = Time.fixedDeltaTime;
        if (dt <= 0f) return;

        float vertical, steer;
        bool handbrake;
        if (canControl)
        {
            vertical = Input.GetAxis("Vertical");
            steer = Input.GetAxis("Horizontal");
            handbrake = Input.handbrake;
        }
        else
        {
            vertical = Math.Clamp(throttleInput, -1f, 1f);
            steer = Math.Clamp(steerInput, -1f, 1f);
            handbrake = handbrakeInput;
        }
        Simulate(vertical, steer, handbrake, dt);
    }

    private void Simulate(float vertical, float steer, bool handbrake, float dt)
    {
        var body = rb!;
        float mass = body.mass;
        Vector3 pos = body.position;
        Quaternion rot = body.rotation;
        Vector3 up = Vector3.Transform(Vector3.UnitY, rot);
        Vector3 fwd = Vector3.Transform(-Vector3.UnitZ, rot);
        Vector3 right = Vector3.Transform(Vector3.UnitX, rot);
        Vector3 vel = body.velocity;
        Vector3 com = body.worldCenterOfMass;
        float vf = Vector3.Dot(vel, fwd);
        forwardSpeed = vf;
        float absSpeed = vel.Length();

        // Pedals: forward throttle brakes while rolling backwards, and the other way round.
        float drive = 0f, brake = 0f;
        if (vertical > 0.01f) { if (vf < -1f) brake = vertical; else drive = vertical; }
        else if (vertical < -0.01f) { if (vf > 1f) brake = -vertical; else drive = vertical; }
        throttle = drive;
        isBraking = brake > 0f || handbrake;

        float speedFrac = MathF.Min(1f, absSpeed / topSpeed);
        float lockAngle = MathUtil.LerpUnclamped(maxSteerAngle, highSpeedSteerAngle, speedFrac);
        float targetSteer = steer * lockAngle;
        float steerRate = 90f + 90f * handling;
        steerCurrent = MathUtil.MoveTowards(steerCurrent, targetSteer, steerRate * dt);

        int n = wheels.Length;
        if (n == 0) return;
        int driven = 0;
        foreach (var w in wheels) if (w.drive) driven++;
        float massShare = mass / n;
        float k = massShare * MathF.Pow(MathF.Tau * springFrequency, 2);
        float damper = 2f * dampingRatio * MathF.Sqrt(k * massShare);
        float mu = 0.95f + 0.3f * handling;
        float engine = 0f;
        if (drive > 0f) engine = driveForce * drive * TorqueCurve(MathF.Max(0f, vf) / topSpeed);
        else if (drive < 0f) engine = 0.6f * driveForce * drive * TorqueCurve(MathF.Max(0f, -vf) / (0.35f * topSpeed));
        bool idle = drive == 0f && brake == 0f;
        int grounded = 0;

        for (int i = 0; i < n; i++)
        {
            var w = wheels[i];
            float travelMax = MathF.Max(0.01f, w.suspensionDistance);
            Vector3 origin = pos + Vector3.Transform(w.anchor + new Vector3(0, travelMax * 0.5f, 0), rot);
            float rayLength = travelMax + w.radius;
            w.steerAngle = w.steer ? steerCurrent : 0f;
            if (!Smashyard.Engine.Physics.Physics.Raycast(origin, -up, out var hit, rayLength, wheelLayerMask, body))
            {
                w.isGrounded = false;
                w.travel = 0f;
                w.compression = 0f;
                w.load = 0f;
                w.sideSlip = 0f;
                w.groundCollider = null;
                w.centerOffset = -travelMax * 0.5f;
                if (w.drive && drive != 0f) w.spinSpeed = MathUtil.MoveTowards(w.spinSpeed, -drive * 40f, 60f * dt);
                else w.spinSpeed *= MathF.Max(0f, 1f - dt);
                if (handbrake && w.handbrake) w.spinSpeed = 0f;
                continue;
            }
            grounded++;
            float travel = rayLength - hit.distance;
            float travelSpeed = (travel - w.travel) / dt;
            w.travel = travel;
            w.compression = Math.Clamp(travel / travelMax, 0f, 1f);
            // Past the bump stop (pushed onto another truck) the drawn wheel stays in its arch.
            w.centerOffset = Math.Clamp(travelMax * 0.5f - (hit.distance - w.radius), -travelMax * 0.5f, travelMax * 0.5f);
            w.isGrounded = true;
            w.contactPoint = hit.point;
            w.contactNormal = hit.normal;
            w.groundCollider = hit.collider;

            // Spring preloaded so the static load sits at half travel; a stiff bump stop past full travel.
            float preload = massShare * Gravity - k * travelMax * 0.5f;
            float spring = preload + k * travel + damper * travelSpeed;
            if (travel > travelMax) spring += 8f * k * (travel - travelMax) + 2f * damper * MathF.Max(0f, travelSpeed);
            float load = Math.Clamp(spring, 0f, massShare * Gravity * 6f);
            w.load = load;
            body.AddForceAtPosition(up * load, hit.point);

            // Tyre: the wheel's heading and side on the ground plane.
            Vector3 nrm = hit.normal.LengthSquared() > 0.5f ? hit.normal : up;
            float steerRad = w.steerAngle * MathUtil.Deg2Rad;
            Vector3 heading = fwd * MathF.Cos(steerRad) + right * MathF.Sin(steerRad);
            heading -= nrm * Vector3.Dot(heading, nrm);
            if (heading.LengthSquared() < 1e-6f) continue;
            heading = Vector3.Normalize(heading);
            Vector3 side = Vector3.Cross(heading, nrm);
            Vector3 pv = body.GetPointVelocity(hit.point);
            float vLong = Vector3.Dot(pv, heading);
            float vSide = Vector3.Dot(pv, side);
            w.sideSlip = vSide;

            bool locked = handbrake && w.handbrake;
            float grip = mu * load;
            float sideGrip = locked ? grip * 0.45f : grip;
            // Velocity-cancelling forces (half the slip per step) stay stable at any load; grip caps them.
            float cancel = massShare / dt * 0.5f;
            float fSide = Math.Clamp(-vSide * cancel, -sideGrip, sideGrip);
            float fLong = w.drive && driven > 0 ? engine / driven : 0f;
            float stopLong = MathF.Abs(vLong) * cancel;
            if (brake > 0f) fLong -= MathF.Sign(vLong) * MathF.Min(brakeForce / n * brake, stopLong);
            if (locked) fLong -= MathF.Sign(vLong) * MathF.Min(grip, stopLong);
            if (idle)
            {
                // Rolling resistance and engine braking; held still when nearly stopped, so it does not creep.
                float hold = MathF.Abs(vLong) < 1.5f ? grip : rollingForce / n + 0.05f * mass * Gravity / n;
                fLong -= MathF.Sign(vLong) * MathF.Min(hold, stopLong);
            }
            else fLong -= MathF.Sign(vLong) * MathF.Min(rollingForce / n, stopLong);
            float total = MathF.Sqrt(fLong * fLong + fSide * fSide);
            if (total > grip && total > 0f)
            {
                float s = grip / total;
                fLong *= s;
                fSide *= s;
            }
            float lift = Vector3.Dot(com - hit.point, up) * Math.Clamp(tyreForceHeight, 0f, 1f);
            body.AddForceAtPosition(heading * fLong + side * fSide, hit.point + up * lift);

            w.spinSpeed = locked ? 0f : -vLong / MathF.Max(0.05f, w.radius);
        }
        groundedWheels = grounded;

        // Anti-roll bars between the two wheels of each axle (wheel pairs in order: left, right).
        float bar = k * antiRoll;
        for (int i = 0; i + 1 < n; i += 2)
        {
            var l = wheels[i];
            var r = wheels[i + 1];
            if (!l.isGrounded || !r.isGrounded) continue;
            float f = bar * (l.travel - r.travel);
            body.AddForceAtPosition(up * f, l.contactPoint);
            body.AddForceAtPosition(-up * f, r.contactPoint);
        }

        if (absSpeed > 0.1f)
        {
            body.AddForce(-vel * (aeroCoefficient * absSpeed));
            if (grounded > 0) body.AddForce(-up * (downforce * mass * Gravity * speedFrac * speedFrac));
        }

        SelfRight(up, fwd, absSpeed, mass, dt);
        UpdateGearAndRpm(vf, drive);
    }

    private void SelfRight(Vector3 up, Vector3 fwd, float absSpeed, float mass, float dt)
    {
        float upright = up.Y;
        if (!righting)
        {
            if (upright < 0.35f && absSpeed < 4f) flipTimer += dt;
            else flipTimer = 0f;
            if (flipTimer >= selfRightDelay) righting = true;
            return;
        }
        if (upright > 0.9f || rb!.isKinematic)
        {
            righting = false;
            flipTimer = 0f;
            return;
        }
        // Turn back upright about the axis that gets there fastest, lifted so the roof does not scrape.
        var axis = Vector3.Cross(up, Vector3.UnitY);
        if (axis.LengthSquared() < 0.01f) axis = fwd;
        axis = Vector3.Normalize(axis);
        var w = rb.angularVelocity;
        var alpha = axis * 6f - w * 2.5f;
        rb.AddTorque(alpha, ForceMode.Acceleration);
        // Flat on its roof the ground holds the body against the roll, so first lift it clear (a little more than
        // its weight), then let it fall back onto its wheels once it has turned past its side.
        if (upright < 0.5f) rb.AddForce(Vector3.UnitY * (Gravity * (upright < 0f ? 1.15f : 0.6f)), ForceMode.Acceleration);
    }

    private void UpdateGearAndRpm(float vf, float drive)
    {
        const int gears = 5;
        float frac = Math.Clamp(MathF.Abs(vf) / topSpeed, 0f, 1f);
        if (vf < -0.5f && drive < 0f) { gear = -1; engineRpm = 0.2f + 0.7f * MathF.Min(1f, -vf / (0.35f * topSpeed)); return; }
        int g = Math.Clamp((int)(frac * gears) + 1, 1, gears);
        gear = g;
        float inGear = frac * gears - (g - 1);
        engineRpm = Math.Clamp(0.2f + 0.75f * inGear + (drive != 0f ? 0.05f : 0f), 0f, 1f);
    }

    protected override void LateUpdate()
    {
        float dt = Time.deltaTime;
        foreach (var w in wheels)
        {
            w.spinAngle = MathUtil.Wrap360(w.spinAngle + w.spinSpeed * dt * MathUtil.Rad2Deg);
            w.UpdateModel();
        }
        if (repairNow) RepairStep(dt);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.contactCount == 0) return;
        float strength = collision.relativeVelocity.Length();
        if (strength < minimumCollisionForce) return;
        lastCrashStrength = strength;
        lastCrashTime = Time.time;
        Crashed?.Invoke(this, strength);
        if (!useDamage) return;
        Collided?.Invoke(this, collision);
        if (deformBody) Dent(collision);
    }

    /// <summary>Pushes the body's vertices near each contact in along the hit, never further than <see cref="maximumDamage"/>.</summary>
    private void Dent(Collision collision)
    {
        if (bodyMesh is null || originalVertices is null || bodyMeshFilter is null) return;
        var normal = collision.GetContact(0).normal;
        var up = transform.up;
        // A landing (vertical normal) does not dent; a side hit keeps its full strength.
        var impact = collision.relativeVelocity * (1f - MathF.Abs(Vector3.Dot(up, normal)));
        if (impact.Length() < minimumCollisionForce * 0.5f) return;
        var meshTransform = bodyMeshFilter.transform;
        var push = meshTransform.InverseTransformVector(impact) * (damageMultiplier / 50f);
        var verts = bodyMesh.vertices;
        float radius = MathF.Max(0.01f, damageRadius);
        bool moved = false;
        foreach (var c in collision.contacts)
        {
            var p = meshTransform.InverseTransformPoint(c.point);
            for (int i = 0; i < verts.Length; i++)
            {
                float d = Vector3.Distance(verts[i], p);
                if (d >= radius) continue;
                var v = verts[i] + push * ((radius - d) / radius);
                var o = originalVertices[i];
                var off = v - o;
                float len = off.Length();
                if (maximumDamage > 0f && len > maximumDamage) v = o + off / len * maximumDamage;
                verts[i] = v;
                moved = true;
            }
        }
        if (!moved) return;
        dented = true;
        bodyMesh.RecalculateNormals();
        bodyMesh.RecalculateBounds();
        bodyMesh.MarkChanged();
    }

    private void RepairStep(float dt)
    {
        if (bodyMesh is null || originalVertices is null || !dented)
        {
            repairNow = false;
            return;
        }
        var verts = bodyMesh.vertices;
        // About 95 % of a dent is gone after one second, all of it after about two.
        float f = MathF.Min(1f, 3f * dt);
        bool done = true;
        for (int i = 0; i < verts.Length; i++)
        {
            var o = originalVertices[i];
            var v = verts[i] + (o - verts[i]) * f;
            if ((v - o).LengthSquared() < 0.002f * 0.002f) v = o;
            else done = false;
            verts[i] = v;
        }
        bodyMesh.RecalculateNormals();
        bodyMesh.RecalculateBounds();
        bodyMesh.MarkChanged();
        if (done)
        {
            dented = false;
            repairNow = false;
        }
    }

    /// <summary>Puts the truck back on its wheels at a pose, at rest (respawns, resets).</summary>
    public void ResetTo(Vector3 position, Quaternion rotation)
    {
        if (rb is null) return;
        rb.position = position;
        rb.rotation = rotation;
        rb.velocity = Vector3.Zero;
        rb.angularVelocity = Vector3.Zero;
        righting = false;
        flipTimer = 0f;
    }
}
