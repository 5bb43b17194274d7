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

    // ---- tuning: the figures the handling was set up with (those the step uses are internal: the bare-world benchmark drives with the same)
    // Tune: air drag takes this share of the weight at top speed, rolling resistance and the brakes these shares of it;
    // the drive force is solved for a little under the asked acceleration time, as the 1D model ignores grip.
    private const float AeroShareAtTopSpeed = 0.1f, RollingShare = 0.015f, BrakeShare = 1.1f, AccelerationTimeFactor = 0.85f;
    /// <summary>Pedal travel ignored, and the speed (m/s) against the pedal above which it brakes instead of driving.</summary>
    internal const float PedalDeadZone = 0.01f, PedalSwitchSpeed = 1f;
    /// <summary>Reverse pulls with this share of the forward drive force, up to this share of the top speed.</summary>
    internal const float ReverseForceShare = 0.6f, ReverseSpeedShare = 0.35f;
    /// <summary>Steering speed in degrees per second, and what full handling adds to it.</summary>
    internal const float SteerRate = 90f, SteerRateFromHandling = 90f;
    /// <summary>Tyre friction coefficient, and what full handling adds to it.</summary>
    internal const float TyreFriction = 0.95f, TyreFrictionFromHandling = 0.3f;
    /// <summary>Side grip kept by a wheel locked by the handbrake (the tail swings out).</summary>
    internal const float LockedSideGrip = 0.45f;
    /// <summary>Share of a wheel's slip speed its tyre force takes away per step.</summary>
    internal const float SlipCancelPerStep = 0.5f;
    /// <summary>Bump stop past full travel: stiffness and damping as multiples of the spring's and the damper's.</summary>
    internal const float BumpStopStiffness = 8f, BumpStopDamping = 2f;
    /// <summary>Largest tyre load as a multiple of the wheel's share of the weight.</summary>
    internal const float MaxLoadPerStaticLoad = 6f;
    /// <summary>Below this speed (m/s) with no pedal a wheel holds the truck still; above it engine braking takes this share of the weight.</summary>
    internal const float HoldBelowSpeed = 1.5f, EngineBrakingShare = 0.05f;
    /// <summary>A driven wheel in the air spins towards this speed (rad/s at full throttle), speeding up at this rate (rad/s²).</summary>
    private const float AirborneSpin = 40f, AirborneSpinUp = 60f;
    /// <summary>Smallest suspension travel and wheel radius (m) the step works with.</summary>
    internal const float MinTravel = 0.01f, MinSpinRadius = 0.05f;
    // Self-righting: it counts as flipped below this up component and speed (m/s), and as upright again above the next one.
    internal const float FlippedUpright = 0.35f, FlippedSpeed = 4f, RightedUpright = 0.9f;
    // Self-righting: turning pull and damping (1/s², 1/s) and lift as multiples of gravity, on the roof and on the side.
    internal const float RightingPull = 6f, RightingDamping = 2.5f, RoofLift = 1.15f, SideLift = 0.6f;
    /// <summary>Hit speed (m/s) that dents the body in by one metre at a damage multiplier of 1.</summary>
    private const float DentSpeedPerMetre = 50f;
    /// <summary>Repair: share of each dent taken back per second, and the distance (m) at which a vertex is home.</summary>
    private const float RepairRate = 3f, RepairDoneDistance = 0.002f;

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
    /// <summary>Share of the tyres' grip left to them, 0..1: a game lowers it for wheelspin (a floored truck on a heavy load).</summary>
    public float gripShare = 1f;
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
    /// <summary>The forces tuned from the truck's figures (newtons; aero in N per (m/s)²), for the bare-world benchmark.</summary>
    internal (float Drive, float Brake, float Rolling, float Aero) TunedForces => (driveForce, brakeForce, rollingForce, aeroCoefficient);
    /// <summary>The pedal, steering and handbrake the last driven step used, and that step's fixed time (replays read it).</summary>
    internal (float Vertical, float Steer, bool Handbrake, float FixedTime) lastDrive = (0f, 0f, false, float.NegativeInfinity);
    private float topSpeed;
    private float steerCurrent;
    private float flipTimer;
    private bool righting;
    private Vector3[]? originalVertices;
    private Mesh? bodyMesh;

    public Rigidbody? body => rb;
    /// <summary>The pedal the last driven step was given (−1..1), before it turned into drive or brake, and whether the handbrake was on.</summary>
    public float pedal => lastDrive.Vertical;
    public bool handbrakeOn => lastDrive.Handbrake;
    /// <summary>Engine pull at full throttle from rest, in newtons (before the tyres' grip limits it).</summary>
    public float maxDriveForce => driveForce;
    public IReadOnlyList<TruckWheel> Wheels => wheels;
    /// <summary>The tyres' friction coefficient at this handling: what a bend can be taken at (a code driver counts on a share of it).</summary>
    public float tyreFriction => TyreFriction + TyreFrictionFromHandling * handling;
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
        aeroCoefficient = AeroShareAtTopSpeed * mass * Gravity / (topSpeed * topSpeed);
        rollingForce = RollingShare * mass * Gravity;
        brakeForce = BrakeShare * mass * Gravity;
        driveForce = SolveDriveForce(mass, topSpeed, MathF.Max(0.5f, secondsTo90Percent) * AccelerationTimeFactor, aeroCoefficient, rollingForce);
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
        Replays.Replays.Of(GameContext.Current).Drive(gameObject, ref vertical, ref steer, ref handbrake);
        lastDrive = (vertical, steer, handbrake, Time.time);
        Simulate(vertical, steer, handbrake, dt);
    }

    /// <summary>One physics step of the truck: pedals and steering, each wheel, then the forces on the whole body.</summary>
    private void Simulate(float vertical, float steer, bool handbrake, float dt)
    {
        var body = rb!;
        float mass = body.mass;
        Quaternion rot = body.rotation;
        var step = new WheelStep
        {
            Position = body.position,
            Rotation = rot,
            Up = Vector3.Transform(Vector3.UnitY, rot),
            Forward = Vector3.Transform(-Vector3.UnitZ, rot),
            Right = Vector3.Transform(Vector3.UnitX, rot),
            CenterOfMass = body.worldCenterOfMass,
            Physics = GameContext.Current.Physics,
            Body = body.link is { removed: false } link && !body.isKinematic ? link.body : null,
            Dt = dt,
            Handbrake = handbrake,
        };
        Vector3 vel = body.velocity;
        float vf = Vector3.Dot(vel, step.Forward);
        forwardSpeed = vf;
        float absSpeed = vel.Length();

        // Pedals: forward throttle brakes while rolling backwards, and the other way round.
        float drive = 0f, brake = 0f;
        if (vertical > PedalDeadZone) { if (vf < -PedalSwitchSpeed) brake = vertical; else drive = vertical; }
        else if (vertical < -PedalDeadZone) { if (vf > PedalSwitchSpeed) brake = -vertical; else drive = vertical; }
        throttle = drive;
        isBraking = brake > 0f || handbrake;

        float speedFrac = MathF.Min(1f, absSpeed / topSpeed);
        float lockAngle = MathUtil.LerpUnclamped(maxSteerAngle, highSpeedSteerAngle, speedFrac);
        float targetSteer = steer * lockAngle;
        float steerRate = SteerRate + SteerRateFromHandling * handling;
        steerCurrent = MathUtil.MoveTowards(steerCurrent, targetSteer, steerRate * dt);

        int n = wheels.Length;
        if (n == 0) return;
        foreach (var w in wheels) if (w.drive) step.Driven++;
        step.MassShare = mass / n;
        step.Stiffness = step.MassShare * MathF.Pow(MathF.Tau * springFrequency, 2);
        step.Damper = 2f * dampingRatio * MathF.Sqrt(step.Stiffness * step.MassShare);
        step.Friction = tyreFriction * Math.Clamp(gripShare, 0f, 1f);
        if (drive > 0f) step.Engine = driveForce * drive * TorqueCurve(MathF.Max(0f, vf) / topSpeed);
        else if (drive < 0f) step.Engine = ReverseForceShare * driveForce * drive * TorqueCurve(MathF.Max(0f, -vf) / (ReverseSpeedShare * topSpeed));
        step.Drive = drive;
        step.Brake = brake;
        int grounded = 0;
        for (int i = 0; i < n; i++)
            if (StepWheel(wheels[i], in step)) grounded++;
        groundedWheels = grounded;

        // Anti-roll bars between the two wheels of each axle (wheel pairs in order: left, right).
        float bar = step.Stiffness * antiRoll;
        for (int i = 0; i + 1 < n; i += 2)
        {
            var l = wheels[i];
            var r = wheels[i + 1];
            if (!l.isGrounded || !r.isGrounded) continue;
            float f = bar * (l.travel - r.travel);
            Push(in step, step.Up * f, l.contactPoint);
            Push(in step, -step.Up * f, r.contactPoint);
        }

        if (absSpeed > 0.1f)
        {
            body.AddForce(-vel * (aeroCoefficient * absSpeed));
            if (grounded > 0) body.AddForce(-step.Up * (downforce * mass * Gravity * speedFrac * speedFrac));
        }

        SelfRight(step.Up, step.Forward, absSpeed, mass, dt);
        UpdateGearAndRpm(vf, drive);
    }

    /// <summary>What every wheel of one step shares: the body's pose, the suspension and tyre figures, the pedals.</summary>
    private struct WheelStep
    {
        public PhysicsWorld Physics;
        /// <summary>The physics body the wheels push, null while it is not simulated (as the rigidbody's own calls would do nothing).</summary>
        public Jitter2.Dynamics.RigidBody? Body;
        public Vector3 Position, Up, Forward, Right, CenterOfMass;
        public Quaternion Rotation;
        public float Dt, MassShare, Stiffness, Damper, Friction, Engine, Drive, Brake;
        public int Driven;
        public bool Handbrake;
        public readonly bool Idle => Drive == 0f && Brake == 0f;
    }

    /// <summary>One wheel: its ray to the ground, the spring and damper, then the tyre's grip along and across it.</summary>
    /// <returns>Whether the wheel stands on something.</returns>
    private bool StepWheel(TruckWheel w, in WheelStep s)
    {
        var body = rb!;
        float dt = s.Dt;
        int n = wheels.Length;
        float travelMax = MathF.Max(MinTravel, w.suspensionDistance);
        Vector3 origin = s.Position + Vector3.Transform(w.anchor + new Vector3(0, travelMax * 0.5f, 0), s.Rotation);
        float rayLength = travelMax + w.radius;
        w.steerAngle = w.steer ? steerCurrent : 0f;
        if (!s.Physics.Raycast(origin, -s.Up, out var hit, rayLength, wheelLayerMask, body, null))
        {
            w.isGrounded = false;
            w.travel = 0f;
            w.compression = 0f;
            w.load = 0f;
            w.sideSlip = 0f;
            w.groundCollider = null;
            w.centerOffset = -travelMax * 0.5f;
            if (w.drive && s.Drive != 0f) w.spinSpeed = MathUtil.MoveTowards(w.spinSpeed, -s.Drive * AirborneSpin, AirborneSpinUp * dt);
            else w.spinSpeed *= MathF.Max(0f, 1f - dt);
            if (s.Handbrake && w.handbrake) w.spinSpeed = 0f;
            return false;
        }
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
        float k = s.Stiffness, damper = s.Damper;
        float preload = s.MassShare * Gravity - k * travelMax * 0.5f;
        float spring = preload + k * travel + damper * travelSpeed;
        if (travel > travelMax) spring += BumpStopStiffness * k * (travel - travelMax) + BumpStopDamping * damper * MathF.Max(0f, travelSpeed);
        float load = Math.Clamp(spring, 0f, s.MassShare * Gravity * MaxLoadPerStaticLoad);
        w.load = load;
        Push(in s, s.Up * load, hit.point);

        // Tyre: the wheel's heading and side on the ground plane.
        Vector3 nrm = hit.normal.LengthSquared() > 0.5f ? hit.normal : s.Up;
        float steerRad = w.steerAngle * MathUtil.Deg2Rad;
        Vector3 heading = s.Forward * MathF.Cos(steerRad) + s.Right * MathF.Sin(steerRad);
        heading -= nrm * Vector3.Dot(heading, nrm);
        if (heading.LengthSquared() < 1e-6f) return true;
        heading = Vector3.Normalize(heading);
        Vector3 side = Vector3.Cross(heading, nrm);
        Vector3 pv = body.GetPointVelocity(hit.point);
        float vLong = Vector3.Dot(pv, heading);
        float vSide = Vector3.Dot(pv, side);
        w.sideSlip = vSide;

        bool locked = s.Handbrake && w.handbrake;
        float grip = s.Friction * load;
        float sideGrip = locked ? grip * LockedSideGrip : grip;
        // Velocity-cancelling forces (half the slip per step) stay stable at any load; grip caps them.
        float cancel = s.MassShare / dt * SlipCancelPerStep;
        float fSide = Math.Clamp(-vSide * cancel, -sideGrip, sideGrip);
        float fLong = w.drive && s.Driven > 0 ? s.Engine / s.Driven : 0f;
        float stopLong = MathF.Abs(vLong) * cancel;
        if (s.Brake > 0f) fLong -= MathF.Sign(vLong) * MathF.Min(brakeForce / n * s.Brake, stopLong);
        if (locked) fLong -= MathF.Sign(vLong) * MathF.Min(grip, stopLong);
        if (s.Idle)
        {
            // Rolling resistance and engine braking; held still when nearly stopped, so it does not creep.
            float hold = MathF.Abs(vLong) < HoldBelowSpeed ? grip : rollingForce / n + EngineBrakingShare * body.mass * Gravity / n;
            fLong -= MathF.Sign(vLong) * MathF.Min(hold, stopLong);
        }
        else fLong -= MathF.Sign(vLong) * MathF.Min(rollingForce / n, stopLong);
        float total = MathF.Sqrt(fLong * fLong + fSide * fSide);
        if (total > grip && total > 0f)
        {
            float scale = grip / total;
            fLong *= scale;
            fSide *= scale;
        }
        float lift = Vector3.Dot(s.CenterOfMass - hit.point, s.Up) * Math.Clamp(tyreForceHeight, 0f, 1f);
        Push(in s, heading * fLong + side * fSide, hit.point + s.Up * lift);

        w.spinSpeed = locked ? 0f : -vLong / MathF.Max(MinSpinRadius, w.radius);
        return true;
    }

    /// <summary>A force at a world point, straight on the physics body: the wheels push a dozen times a step.</summary>
    private static void Push(in WheelStep s, Vector3 force, Vector3 at) => s.Body?.AddForce(force, at);

    private void SelfRight(Vector3 up, Vector3 fwd, float absSpeed, float mass, float dt)
    {
        float upright = up.Y;
        if (!righting)
        {
            if (upright < FlippedUpright && absSpeed < FlippedSpeed) flipTimer += dt;
            else flipTimer = 0f;
            if (flipTimer >= selfRightDelay) righting = true;
            return;
        }
        if (upright > RightedUpright || rb!.isKinematic)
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
        var alpha = axis * RightingPull - w * RightingDamping;
        rb.AddTorque(alpha, ForceMode.Acceleration);
        // Flat on its roof the ground holds the body against the roll, so first lift it clear (a little more than
        // its weight), then let it fall back onto its wheels once it has turned past its side.
        if (upright < 0.5f) rb.AddForce(Vector3.UnitY * (Gravity * (upright < 0f ? RoofLift : SideLift)), ForceMode.Acceleration);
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
        var push = meshTransform.InverseTransformVector(impact) * (damageMultiplier / DentSpeedPerMetre);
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
        float f = MathF.Min(1f, RepairRate * dt);
        bool done = true;
        for (int i = 0; i < verts.Length; i++)
        {
            var o = originalVertices[i];
            var v = verts[i] + (o - verts[i]) * f;
            if ((v - o).LengthSquared() < RepairDoneDistance * RepairDoneDistance) v = o;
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
