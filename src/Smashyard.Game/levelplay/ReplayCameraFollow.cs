using System.Numerics;

namespace Smashyard.Game;

/// <summary>A stunt replay camera: it stands where it was put beside the truck when switched on and keeps the truck in view.</summary>
public sealed class ReplayCameraFollow : Behaviour
{
    /// <summary>Where the camera stands, relative to the truck's heading when the replay starts.</summary>
    public Vector3 offset = new(8f, 2.5f, 0f);
    private Transform? truck;

    protected override void OnEnable()
    {
        truck = (LevelLoader.instance?.PlayerCar ?? GameObject.FindWithTag(CombatTags.Player))?.transform;
        if (truck == null) return;
        var yaw = MathUtil.FromEuler(0f, truck.eulerAngles.Y, 0f);
        transform.position = truck.position + Vector3.Transform(offset, yaw);
        transform.LookAt(truck.position);
    }

    protected override void LateUpdate()
    {
        if (truck != null) transform.LookAt(truck.position + new Vector3(0f, 0.8f, 0f));
    }
}
