/*
 * Each enabling turns the camera one step towards the truck's front, then moves it so the truck
 * lies straight ahead; nothing runs per frame. An enabling that finds a reference missing only
 * looks it up and leaves the pose alone.
 */
using System.Numerics;
using Smashyard.Engine.Vehicles;

namespace Smashyard.Game;

/// <summary>Places its camera 10 units in front of the player's truck, looking back at it.</summary>
public sealed class CinematicCamera : Behaviour
{
    private const float Distance = 10f;

    public Transform? currentCar;
    public ChaseCamera? chaseCamera;
    public GameObject? pivot;
    public Vector3 targetPosition;
    public float targetFOV = 60f;

    protected override void Awake()
    {
        if (pivot != null) return;
        pivot = new GameObject("Pivot");
        pivot.transform.SetParent(transform, false);
        pivot.transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }

    protected override void OnEnable()
    {
        if (chaseCamera == null)
        {
            chaseCamera = FindObjectOfType<ChaseCamera>();
            // Replaces a truck assigned beforehand, as GamePlayHud.ShowWreck does before
            // activating this object.
            currentCar = chaseCamera?.playerCar;
            return;
        }
        if (currentCar == null)
        {
            currentCar = chaseCamera.playerCar;
            return;
        }
        var e = transform.eulerAngles;
        // Keeps pitch and roll; a truck at yaw 30 gives a camera yaw of 210.
        var facing = MathUtil.FromEuler(e.X, currentCar.eulerAngles.Y + 180f, e.Z);
        transform.rotation = Quaternion.Slerp(transform.rotation, facing, 3f * Time.deltaTime);
        // Needs the rotation set above, since it backs away along the new forward.
        targetPosition = currentCar.position - Distance * transform.forward;
        transform.position = targetPosition;
    }
}
