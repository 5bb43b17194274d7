using System.Numerics;
using Smashyard.Engine.UI;

namespace Smashyard.Game;

/// <summary>
/// Draws a truck's owner name, hit count and health over it, on every client and for every truck, in the
/// owner's slot colour. Labels keep one size whatever the distance, and a label that would cover one already
/// drawn this frame moves up past it, so a crowd of trucks stays readable.
/// </summary>
public sealed class TruckLabel : Behaviour
{
    /// <summary>The labels placed this frame (the first drawn keeps its place).</summary>
    private sealed class Placed
    {
        public int Frame = -1;
        public readonly List<Rect> Rects = [];
    }

    private const int MaxShifts = 6;

    public Text? nameText;
    public Text? hitText;
    public MultiplayerHealthScript? health;
    public float height = 2.5f;
    public Color colour = Color.white;
    private string? shownHits;
    private string hitsLabel = "Hits 0";
    // the room's leave prompt, on the connection manager for the scene's life
    private LeaveRoomPrompt? prompt;

    private static readonly Color HitColor = new(1f, 0.78f, 0.2f, 1f);

    protected override void OnGUI()
    {
        var cam = Camera.main;
        if (cam is null || !cam.gameObject.activeInHierarchy) return;
        // The ranking and the leave dialog cover the arena; the labels would show through them.
        if (ConnectionManager.Instance is { } cm && (cm.ResultPanel is { activeInHierarchy: true } || (prompt ??= cm.GetComponent<LeaveRoomPrompt>()) is { IsOpen: true })) return;
        var p = cam.WorldToScreenPoint(transform.position + new Vector3(0, height, 0), Screen.width, Screen.height);
        if (p.Z <= 0.5f || p.Z > 150f) return;
        float scale = Math.Clamp(Screen.height / 720f, 0.6f, 3f);
        float w = 200 * scale, fs = 22 * scale;
        // name, hits and bar as one block, placed clear of the blocks drawn before it
        var block = new Rect(p.X - w / 2, p.Y - fs * 2.6f, w, fs * 2.6f + 8 * scale);
        var placed = GameContext.Current.Slot<Placed>();
        if (placed.Frame != Time.frameCount) { placed.Frame = Time.frameCount; placed.Rects.Clear(); }
        for (int i = 0; i < MaxShifts && Covers(placed.Rects, block); i++) block.y -= block.height + 2;
        placed.Rects.Add(block);
        float top = block.y;

        string label = nameText?.text ?? "";
        string hits = hitText?.text ?? "0";
        if (!ReferenceEquals(hits, shownHits))
        {
            shownHits = hits;
            hitsLabel = "Hits " + hits;
        }
        Gui.color = colour;
        Gui.Label(new Rect(block.x, top, w, fs * 1.3f), label, fs);
        Gui.color = HitColor;
        Gui.Label(new Rect(block.x, top + fs * 1.2f, w, fs * 1.3f), hitsLabel, fs * 0.85f);
        if (health is not null)
        {
            float bw = 90 * scale, bh = 8 * scale, by = top + fs * 2.6f;
            Gui.color = new Color(0, 0, 0, 0.6f);
            Gui.DrawRect(new Rect(p.X - bw / 2, by, bw, bh));
            Gui.color = health.HealthValue > 0.41f ? new Color(0.3f, 0.9f, 0.35f, 1f) : new Color(0.95f, 0.25f, 0.2f, 1f);
            Gui.DrawRect(new Rect(p.X - bw / 2 + 1, by + 1, (bw - 2) * Math.Clamp(health.HealthValue, 0f, 1f), bh - 2));
        }
        Gui.color = Color.white;
    }

    private static bool Covers(List<Rect> placed, Rect block)
    {
        foreach (var r in placed)
            if (r.Overlaps(block)) return true;
        return false;
    }
}
