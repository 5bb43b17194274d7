using System.Numerics;

namespace Smashyard.Engine.UI;

/// <summary>
/// Immediate-mode drawing of the OnGUI pass, recorded for the host (which draws it over the canvases)
/// and for tests. The state (colour, matrix, groups) starts afresh every frame.
/// </summary>
public sealed class GuiRecorder
{
    private readonly List<GuiCommand> commands = new(64);
    private readonly List<(Vector2 Offset, Rect Clip)> groups = new(4);

    public IReadOnlyList<GuiCommand> Commands => commands;
    public Color color = Color.white;
    public Matrix3x2 matrix = Matrix3x2.Identity;

    internal void BeginFrame()
    {
        commands.Clear();
        groups.Clear();
        color = Color.white;
        matrix = Matrix3x2.Identity;
    }

    private Vector2 Offset => groups.Count == 0 ? Vector2.Zero : groups[^1].Offset;

    public void DrawTexture(Rect position, Sprite? sprite)
    {
        if (sprite is null) return;
        Add(GuiCommandKind.Texture, position, sprite, null, 0);
    }

    public void DrawRect(Rect position) => Add(GuiCommandKind.Rectangle, position, null, null, 0);

    public void Label(Rect position, string text, float fontSize = 18) => Add(GuiCommandKind.Label, position, null, text, fontSize);

    private void Add(GuiCommandKind kind, Rect r, Sprite? sprite, string? text, float fontSize)
    {
        var o = Offset;
        var moved = new Rect(r.x + o.X, r.y + o.Y, r.width, r.height);
        bool clipped = groups.Count > 0;
        var clip = clipped ? groups[^1].Clip : default;
        commands.Add(new GuiCommand(kind, moved, sprite, text, color, matrix, clipped, clip, fontSize));
    }

    /// <summary>Turns the following drawing by <paramref name="angle"/> degrees (clockwise on screen) about a screen point.</summary>
    public void RotateAroundPivot(float angle, Vector2 pivot)
    {
        var r = Matrix3x2.CreateRotation(angle * MathUtil.Deg2Rad, pivot);
        matrix *= r;
    }

    /// <summary>Later drawing is placed relative to <paramref name="position"/> and clipped to it, until EndGroup.</summary>
    public void BeginGroup(Rect position)
    {
        var o = Offset;
        var abs = new Rect(position.x + o.X, position.y + o.Y, position.width, position.height);
        var clip = groups.Count == 0 ? abs : Rect.Intersect(groups[^1].Clip, abs);
        groups.Add((abs.position, clip));
    }

    public void EndGroup()
    {
        if (groups.Count == 0)
        {
            GameContext.CurrentOrNull?.Log.Write(LogLevel.Warning, "Gui.EndGroup without a matching BeginGroup");
            return;
        }
        groups.RemoveAt(groups.Count - 1);
    }
}
