using System.Numerics;
using Smashyard.Engine;
using Smashyard.Engine.Physics;
using Color = Smashyard.Engine.Rendering.Color;

namespace Smashyard.Game.Content;

/// <summary>
/// A stunt root: a lane along the north side of the bowl, a run-up (with small kickers on later levels), a
/// take-off ramp, a burning gap right across the arena (a fall volume), a "Stunt" volume in the air over it that
/// starts the replay, a landing deck and ramp, and the finish.
/// </summary>
public static class StuntCourse
{
    public const float LaneZ = 30f, LaneWidth = 12f;
    public const float LipX = 24f, RampRun = 14f, DeckLength = 8f, DownRun = 8f;
    public static readonly Vector3 StartPosition = new(-58f, ArenaScenes.SpawnLift, LaneZ);
    /// <summary>Facing +X, down the lane.</summary>
    public static Quaternion StartRotation => Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2);
    public const float FinishX = 59f;

    public static float DeckHeight(StuntLevel level) => level.RampHeight * 0.5f;

    public static GameObject BuildRoot(StuntLevel level)
    {
        var root = LevelRoots.NewRoot(LevelRoots.TemplateName(Constant.StuntModeScreen, level.Number), ArenaLayout.StuntCourse, level.Night, level.Number, out var layout);
        var concrete = new Color(0.86f, 0.82f, 0.72f);
        foreach (float s in new[] { -1f, 1f })
            for (int i = 0; i < 9; i++)
            {
                float x = -62f + i * 8.5f;
                ArenaVariants.Solid(layout, $"lane barrier {s} {i}", new Vector3(x, 0.5f, LaneZ + s * (LaneWidth * 0.5f + 0.5f)), new Vector3(7f, 1f, 0.8f), 0f,
                    i % 2 == 0 ? new Color(0.9f, 0.9f, 0.9f) : new Color(0.9f, 0.4f, 0.05f));
            }
        for (int k = 0; k < level.Kickers; k++)
            ArenaVariants.Ramp(layout, "kicker " + k, new Vector3(-36f + k * 14f, 0, LaneZ), 0f, 5f, 6f, 0.7f, concrete);

        ArenaVariants.Ramp(layout, "take-off ramp", new Vector3(LipX, 0, LaneZ), 0f, RampRun, LaneWidth - 2f, level.RampHeight, concrete);
        float deckX = LipX + level.Gap;
        float h = DeckHeight(level);
        var deck = ArenaVariants.Solid(layout, "landing deck", new Vector3(deckX + DeckLength * 0.5f, h * 0.5f, LaneZ), new Vector3(DeckLength, h, LaneWidth + 2f), 0f, concrete, 0.1f, "asphalt");
        // Touching down ends the slow-motion replay at once.
        deck.AddComponent<LevelCompleteCheckPoint>();
        ArenaVariants.Ramp(layout, "landing ramp", new Vector3(deckX + DeckLength, 0, LaneZ), MathF.PI, DownRun, LaneWidth + 2f, h, concrete);

        // The gap: fire right across the arena, so the only way over is the jump.
        float gapMid = LipX + level.Gap * 0.5f;
        ArenaVariants.Decal(layout, "gap fire", new Vector3(gapMid, 0, 0), new Vector2(level.Gap, 100f), new Color(0.9f, 0.32f, 0.05f), glow: true);
        // Flames licking up along the gap, thickest where the lane crosses it.
        for (int k = 0; k < 14; k++)
        {
            float z = LaneZ + (k - 6.5f) * (k is > 3 and < 10 ? 2.2f : 6f);
            var flame = new GameObject("Flame " + k);
            flame.transform.SetParent(layout.transform, false);
            flame.transform.localPosition = new Vector3(gapMid + (k % 3 - 1) * level.Gap * 0.25f, 1.1f, z);
            flame.AddComponent<Billboard>(b => { b.color = new Color(1f, 0.45f + 0.1f * (k % 3), 0.08f); b.width = 5f; b.height = 6f; b.additive = true; b.upright = true; });
        }
        Volume(root, "Fall", "Fall", new Vector3(gapMid, MathF.Min(1f, h - 0.3f) * 0.5f, 0), new Vector3(level.Gap, MathF.Min(1f, h - 0.3f), 100f));
        Volume(root, "StuntZone", "Stunt", new Vector3(gapMid, level.RampHeight + 3.5f, LaneZ), new Vector3(level.Gap * 0.8f, 5f, LaneWidth));
        var finish = Volume(root, "Finish", "Untagged", new Vector3(FinishX, 2f, LaneZ), new Vector3(2f, 4f, LaneWidth + 4f));
        var fireworks = new GameObject("Fireworks");
        fireworks.transform.SetParent(finish.transform, false);
        fireworks.transform.localPosition = new Vector3(0, 4f, 0);
        fireworks.AddComponent<Billboard>(b => { b.color = new Color(1f, 0.85f, 0.3f); b.width = 6f; b.height = 6f; b.additive = true; });
        fireworks.SetActive(false);
        finish.GetComponent<LevelCompleteCheckPoint>()!.firWorks = fireworks;
        ArenaVariants.Decal(layout, "finish line", new Vector3(FinishX, 0, LaneZ), new Vector2(2f, LaneWidth + 4f), Color.white);
        // Straight down the lane, over the lip and the deck, through the finish.
        LevelRoots.Route(root, new[] { new Vector3(-20f, 0, LaneZ), new Vector3(LipX - 2f, 0, LaneZ), new Vector3(deckX + DeckLength * 0.5f, h, LaneZ), new Vector3(FinishX + 4f, 0, LaneZ) }, 6f);
        return root;
    }

    private static GameObject Volume(GameObject root, string name, string tag, Vector3 centre, Vector3 size)
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = centre;
        go.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = size; });
        go.AddComponent<LevelCompleteCheckPoint>();
        return go;
    }
}
