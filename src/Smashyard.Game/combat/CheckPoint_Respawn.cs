using System.Collections;
using Smashyard.Engine.Physics;
using Smashyard.Engine.Vehicles;

namespace Smashyard.Game;

/// <summary>
/// A respawn volume: the player's truck entering it is put back on the last checkpoint passed (the "Start" object
/// before any), held still for 0.1 s, then handed back to the physics. Health and dents stay as they are.
/// </summary>
public sealed class CheckPoint_Respawn : Behaviour
{
    public const float HoldSeconds = 0.1f;

    public Transform? Respawn_Pos;
    public Transform? vehicle;

    private readonly TriggerEntries entries = new();

    protected override void Start()
    {
        var start = GameObject.FindWithTag(CombatTags.Start);
        if (start is not null) Respawn_Pos = start.transform;
        else Debug.LogWarning($"{name}: no object tagged \"Start\"; the truck is put back only after a checkpoint.");
    }

    public void assignRespawnPoint(Transform obj) => Respawn_Pos = obj;

    protected override void OnTriggerEnter(Collider other)
    {
        var owner = CombatTags.Owner(other);
        if (!entries.Enter(owner) || !owner.CompareTag(CombatTags.Player)) return;
        vehicle = owner.transform;
        var rb = owner.GetComponent<Rigidbody>();
        if (rb is not null) rb.isKinematic = true;
        revive();
    }

    protected override void OnTriggerExit(Collider other) => entries.Exit(other);

    public void revive()
    {
        if (vehicle == null) vehicle = FindObjectOfType<TruckController>()?.transform;
        if (vehicle == null || Respawn_Pos == null) return;
        Debug.LogDebug($"{name} puts {vehicle.name} back at {Respawn_Pos.name} {Respawn_Pos.position}");
        var controller = vehicle.GetComponent<TruckController>();
        if (controller is not null) controller.ResetTo(Respawn_Pos.position, Respawn_Pos.rotation);
        else vehicle.SetPositionAndRotation(Respawn_Pos.position, Respawn_Pos.rotation);
        StartCoroutine(Release(vehicle.GetComponent<Rigidbody>()));
    }

    private static IEnumerator Release(Rigidbody? rb)
    {
        yield return new WaitForSeconds(HoldSeconds);
        if (rb) rb!.isKinematic = false;
    }
}
