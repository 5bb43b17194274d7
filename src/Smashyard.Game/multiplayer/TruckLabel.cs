/*
 * Draws in OnGUI a name, a hit line and a health bar at the truck's projected screen position.
 * Text comes from nameText and hitText, the bar from health, and all sizes follow the screen
 * height. Nothing is drawn without an active main camera, while the result panel is open, or
 * outside the depth range.
 */
using System.Numerics;
using Smashyard.Engine.UI;

namespace Smashyard.Game;

/// <summary>Draws a truck's owner name, hit count and health over it, on every client and for every truck.</summary>
public sealed class TruckLabel : Behaviour
{
    public Text? nameText;
    public Text? hitText;
    public MultiplayerHealthScript? health;
    public float height = 2.5f;
    private string? shownHits;
    private string hitsLabel = "Hits 0";

    private static readonly Color NameColor = new(1f, 1f, 1f, 1f);
    private static readonly Color HitColor = new(1f, 0.78f, 0.2f, 1f);

    protected override void OnGUI()
    {
        var cam = Camera.main;
        if (cam is null || !cam.gameObject.activeInHierarchy) return;
        // The ranking covers the arena; the labels would show through it.
        if (ConnectionManager.Instance?.ResultPanel is { activeInHierarchy: true }) return;
        var p = cam.WorldToScreenPoint(transform.position + new Vector3(0, height, 0), Screen.width, Screen.height);
        // Z is the depth from the camera; this drops trucks behind it, almost touching it or too
        // far off to read.
        if (p.Z <= 0.5f || p.Z > 150f) return;
        // Sizes are meant for a height of 720: 1080 gives 1.5, while 360 would give 0.5 and is
        // held at 0.6.
        float scale = Math.Clamp(Screen.height / 720f, 0.6f, 3f);
        float w = 220 * scale, fs = 22 * scale;
        string label = nameText?.text ?? "";
        string hits = hitText?.text ?? "0";
        // Comparing references is cheap and avoids building a new string on each GUI pass; an
        // equal text in a new string object merely rebuilds the label.
        if (!ReferenceEquals(hits, shownHits))
        {
            shownHits = hits;
            hitsLabel = "Hits " + hits;
        }
        Gui.color = NameColor;
        Gui.Label(new Rect(p.X - w / 2, p.Y - fs * 2.6f, w, fs * 1.3f), label, fs);
        Gui.color = HitColor;
        Gui.Label(new Rect(p.X - w / 2, p.Y - fs * 1.4f, w, fs * 1.3f), hitsLabel, fs * 0.85f);
        if (health is not null)
        {
            float bw = 90 * scale, bh = 8 * scale;
            Gui.color = new Color(0, 0, 0, 0.6f);
            Gui.DrawRect(new Rect(p.X - bw / 2, p.Y - 2, bw, bh));
            Gui.color = health.HealthValue > 0.41f ? new Color(0.3f, 0.9f, 0.35f, 1f) : new Color(0.95f, 0.25f, 0.2f, 1f);
            // The fill sits one pixel inside the backing. At scale 1 and health 0.5 it is (90 - 2)
            // * 0.5 = 44 wide.
            Gui.DrawRect(new Rect(p.X - bw / 2 + 1, p.Y - 1, (bw - 2) * Math.Clamp(health.HealthValue, 0f, 1f), bh - 2));
        }
        // Gui.color is shared state, so it is reset to keep later drawing untinted.
        Gui.color = Color.white;
    }
}
