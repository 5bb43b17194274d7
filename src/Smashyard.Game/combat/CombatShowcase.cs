using System.Numerics;

namespace Smashyard.Game;

/// <summary>
/// The development combat arena (--scene CombatArena): the test arena with a start point, two drums, a spike
/// strip, a health pickup and a checkpoint gate on the way ahead of the player's start, and two opponents set out
/// in view, one smoking, one wrecked.
/// </summary>
public static class CombatShowcase
{
    public const string SceneName = "CombatArena";

    public static void BuildScene()
    {
        Content.ArenaScenes.BuildTestArena();
        var spawn = Content.ArenaScenes.Arena.PlayerSpawn;
        Place(spawn.Position, spawn.Rotation);
        new GameObject("CombatShowcaseDirector").AddComponent<CombatShowcaseDirector>();
    }

    public static void Place(Vector3 start, Quaternion facing)
    {
        var root = new GameObject("CombatProps");
        var fwd = Vector3.Transform(-Vector3.UnitZ, facing);
        var right = Vector3.Transform(Vector3.UnitX, facing);
        Vector3 Ahead(float along, float across) => start + fwd * along + right * across;

        CombatVolumes.StartPoint(root, start, facing);
        var templates = GameContext.Current.Templates;
        // Clear of the concrete block on the centre line 14 m ahead.
        Place(templates.Find(CombatHazards.DrumTemplate), root, Ahead(8f, -0.6f), facing);
        Place(templates.Find(CombatHazards.DrumTemplate), root, Ahead(9f, -1.7f), facing);
        Place(templates.Find(CombatHazards.SpikeStripTemplate), root, Ahead(11f, 6f), facing);
        Place(templates.Find(CombatHazards.HealthPickupTemplate), root, Ahead(5f, 3f), facing);
        CombatVolumes.CheckpointGate(root, Ahead(20f, -7f), facing, 9f);
        CombatVolumes.FinishArch(root, Ahead(26f, 9f), facing, 10f);
        CombatVolumes.FallPit(root, Ahead(6f, -9f), facing, new Vector3(5f, 3f, 5f));
        CombatVolumes.TugOfWarWinZone(root, Ahead(3f, 9f), facing, new Vector2(6f, 4f));
        CombatVolumes.LethalVolume(root, Ahead(14f, -12f), facing, new Vector3(4f, 0.3f, 4f));
    }

    private static void Place(Template? template, GameObject parent, Vector3 at, Quaternion facing)
    {
        if (template is null) return;
        var go = EngineObject.Instantiate(template, at, facing);
        go.transform.SetParent(parent.transform, true);
    }
}
