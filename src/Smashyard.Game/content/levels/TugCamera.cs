using Smashyard.Engine.Vehicles;

namespace Smashyard.Game.Content;

/// <summary>Frames a tug of war from the side and further out, so both trucks, the chain and the zones are in view.</summary>
public sealed class TugCamera : Behaviour
{
    public const float YawOffset = 78f, Distance = 17f, Height = 7f;

    protected override void Start()
    {
        var chase = GameObject.FindWithTag(Tags.MainCamera)?.GetComponent<ChaseCamera>();
        if (chase == null) return;
        chase.yawOffset = YawOffset;
        chase.distance = Distance;
        chase.height = Height;
    }
}
