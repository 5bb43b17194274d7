using System.Numerics;
using Smashyard.Engine.Physics;
using Color = Smashyard.Engine.Rendering.Color;

namespace Smashyard.Game.Content;

/// <summary>Draws a tether as a bar stretched between its two anchors; a tug's chain glows red while the rival calls for a hold.</summary>
public sealed class ChainLook : Behaviour
{
    public TetherJoint? joint;
    public TugPull? pull;

    private static readonly Color Steel = new(0.55f, 0.55f, 0.58f), Strain = new(0.95f, 0.25f, 0.15f);
    private MeshRenderer? look;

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
        if (pull == null) return;
        look ??= GetComponent<MeshRenderer>();
        if (look?.material is { } m)
        {
            bool strain = pull.cue == TugCue.Hold;
            m.color = strain ? Strain : Steel;
            m.emission = strain ? Strain * 0.6f : Color.black;
        }
    }
}
