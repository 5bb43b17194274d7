using System.Numerics;

namespace Smashyard.Game;

/// <summary>
/// The combat props of the development arena: the start point, a drum, a spike strip, a health pickup and a
/// checkpoint gate on the way ahead of the player's start, and the repair button.
/// </summary>
public static class CombatShowcase
{
    public static void Place(Vector3 start, Quaternion facing)
    {
        var root = new GameObject("CombatProps");
        var fwd = Vector3.Transform(-Vector3.UnitZ, facing);
        var right = Vector3.Transform(Vector3.UnitX, facing);
        Vector3 Ahead(float along, float across) => start + fwd * along + right * across;

        CombatVolumes.StartPoint(root, start, facing);
        var templates = GameContext.Current.Templates;
        Place(templates.Find(CombatHazards.DrumTemplate), root, Ahead(14f, -2.5f), facing);
        Place(templates.Find(CombatHazards.DrumTemplate), root, Ahead(15f, -3.6f), facing);
        Place(templates.Find(CombatHazards.SpikeStripTemplate), root, Ahead(22f, 5f), facing);
        Place(templates.Find(CombatHazards.HealthPickupTemplate), root, Ahead(18f, 2f), facing);
        CombatVolumes.CheckpointGate(root, Ahead(30f, 0f), facing, 9f);
        RepairVehcile.BuildButton();
    }

    private static void Place(Template? template, GameObject parent, Vector3 at, Quaternion facing)
    {
        if (template is null) return;
        var go = EngineObject.Instantiate(template, at, facing);
        go.transform.SetParent(parent.transform, true);
    }
}
