using System.Numerics;

namespace Smashyard.Engine.Physics;

/// <summary>
/// A chain between this object's rigid body and another: slack up to <see cref="length"/>, then a stiff, damped
/// pull that keeps the two anchors from drifting further apart. It pushes nothing when the bodies close in,
/// and either body may be kinematic (a kinematic end holds fast and the other is pulled to it).
/// </summary>
public sealed class TetherJoint : Behaviour
{
    public Rigidbody? connectedBody;
    /// <summary>Anchor in this body's local space, and in the connected body's.</summary>
    public Vector3 anchor;
    public Vector3 connectedAnchor;
    /// <summary>Slack length of the chain in metres.</summary>
    public float length = 4f;
    /// <summary>How fast a stretched chain springs back (Hz of the pair) and how much of the bounce it damps (1 = none).</summary>
    public float frequency = 2.5f;
    public float dampingRatio = 1f;

    private Rigidbody? body;

    /// <summary>Distance between the anchors as of the last physics step.</summary>
    public float currentLength { get; private set; }
    /// <summary>Pull in newtons the chain carried in the last physics step (0 when slack).</summary>
    public float tension { get; private set; }

    protected override void Awake() => body = GetComponent<Rigidbody>();

    public Vector3 WorldAnchor => Vector3.Transform(anchor, Matrix(body));
    public Vector3 ConnectedWorldAnchor => Vector3.Transform(connectedAnchor, Matrix(connectedBody));

    private static Matrix4x4 Matrix(Rigidbody? b) =>
        b is null ? Matrix4x4.Identity : Matrix4x4.CreateFromQuaternion(b.rotation) * Matrix4x4.CreateTranslation(b.position);

    protected override void FixedUpdate()
    {
        tension = 0f;
        if (body is null || connectedBody == null) return;
        var a = WorldAnchor;
        var b = ConnectedWorldAnchor;
        var d = b - a;
        float dist = d.Length();
        currentLength = dist;
        if (dist <= length || dist < 1e-4f) return;
        var axis = d / dist;
        bool aFree = !body.isKinematic, bFree = !connectedBody.isKinematic;
        if (!aFree && !bFree) return;
        // The spring is tuned on the pair's reduced mass (the free body's mass when the other end is fixed).
        float m = aFree && bFree ? body.mass * connectedBody.mass / (body.mass + connectedBody.mass) : aFree ? body.mass : connectedBody.mass;
        float omega = MathF.Tau * MathF.Max(0.1f, frequency);
        float k = m * omega * omega;
        float c = 2f * MathF.Max(0f, dampingRatio) * m * omega;
        float stretchSpeed = Vector3.Dot(connectedBody.GetPointVelocity(b) - body.GetPointVelocity(a), axis);
        float pull = MathF.Max(0f, k * (dist - length) + c * stretchSpeed);
        tension = pull;
        if (aFree) body.AddForceAtPosition(axis * pull, a);
        if (bFree) connectedBody.AddForceAtPosition(-axis * pull, b);
    }
}
