using System.Numerics;

namespace Smashyard.Game;

/// <summary>
/// The menu camera: it visits the display trucks in turn, trailing behind each one's heading, so a
/// truck on a turning plinth makes the camera circle it.
/// </summary>
public class SmoothFollowMainMenu : Behaviour
{
    public Transform?[] target = Array.Empty<Transform?>();
    public Transform? extraTarget;
    public float distance = 20f;
    public float height = 12f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;
    public float targetSwitchTime = 5f;
    public int targetIndex;
    public float switchTime;

    protected override void Update()
    {
        switchTime += Time.deltaTime;
        if (switchTime < targetSwitchTime) return;
        switchTime = 0f;
        if (target.Length == 0) return;
        targetIndex = (targetIndex + 1) % target.Length;
    }

    protected override void LateUpdate()
    {
        if (target.Length == 0 || targetIndex < 0 || targetIndex >= target.Length) return;
        var t = target[targetIndex];
        if (t == null) return;

        float wantedAngle = t.eulerAngles.Y;
        float wantedHeight = t.position.Y + height;
        float currentAngle = transform.eulerAngles.Y;
        float currentHeight = transform.position.Y;
        float dt = Time.deltaTime;
        currentAngle = MathUtil.LerpAngle(currentAngle, wantedAngle, rotationDamping * dt);
        currentHeight = MathUtil.Lerp(currentHeight, wantedHeight, heightDamping * dt);

        // Behind the target means along +Z of the yaw, since objects face -Z.
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, currentAngle * MathUtil.Deg2Rad);
        var pos = t.position - Vector3.Transform(-Vector3.UnitZ, yaw) * distance;
        pos.Y = currentHeight;
        transform.position = pos;
        transform.LookAt(t.position);
    }

    /// <summary>Puts the extra target in place of the first one.</summary>
    public void switchTarget()
    {
        if (target.Length == 0) return;
        target[0] = extraTarget;
    }
}
