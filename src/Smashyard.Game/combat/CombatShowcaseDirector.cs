using System.Collections;
using System.Numerics;
using Smashyard.Engine.Vehicles;

namespace Smashyard.Game;

/// <summary>
/// Sets out the development combat arena: every opponent parked, one beside the way ahead at 45 % health (smoking),
/// one ahead on the other side hit below zero (wrecked, and gone 3.3 s later); the guide arrow points at the gate.
/// </summary>
public sealed class CombatShowcaseDirector : Behaviour
{
    protected override void Start() => StartCoroutine(SetOut());

    private IEnumerator SetOut()
    {
        // After every truck's health has started.
        yield return null;
        var player = GameObject.FindWithTag(CombatTags.Player);
        if (player is null) yield break;
        // The guide arrow points at the checkpoint gate.
        var controller = player.GetComponent<playerController>();
        var gate = GameObject.Find("CheckpointGate");
        if (controller is not null && gate is not null) controller.target = gate.transform;
        var at = player.transform.position;
        var fwd = player.transform.forward;
        var right = player.transform.right;
        var enemies = GameObject.FindGameObjectsWithTag(CombatTags.Enemy);
        for (int i = 0; i < enemies.Length; i++)
        {
            var e = enemies[i];
            var ai = e.GetComponent<AiDriver>();
            if (ai is not null) ai.enabled = false;
            var truck = e.GetComponent<TruckController>();
            if (truck is not null) { truck.throttleInput = 0f; truck.steerInput = 0f; }
            var health = e.GetComponent<HealthScript>();
            if (i > 1 || truck is null || health is null) continue;
            var spot = at + fwd * (i == 0 ? 13f : 9f) + right * (i == 0 ? 5.5f : -6.5f);
            var facing = MathUtil.LookRotation(i == 0 ? -right : right, Vector3.UnitY);
            truck.ResetTo(spot + new Vector3(0, 0.3f, 0), facing);
            health.Damage(i == 0 ? health.startingHealth * 0.55f : health.startingHealth + 20f, true);
        }
    }
}
