using System.Numerics;
using Smashyard.Engine.Physics;

namespace Smashyard.Game.Content;

/// <summary>Draws a tether as a bar stretched between its two anchors.</summary>
public sealed class ChainLook : Behaviour
{
    public TetherJoint? joint;

    protected override void LateUpdate()
    {
        if (joint == null) return;
        var a = joint.WorldAnchor;
        var b = joint.ConnectedWorldAnchor;
        var d = b - a;
        float len = d.Length();
        if (len < 0.01f) return;
        transform.position = (a + b) * 0.5f;
        transform.rotation = MathUtil.LookRotation(-d / len, Vector3.UnitY);
        transform.localScale = new Vector3(1f, 1f, len);
    }
}
