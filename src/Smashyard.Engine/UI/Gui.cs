using System.Numerics;

namespace Smashyard.Engine.UI;

/// <summary>Immediate-mode drawing for OnGUI (the radar): colour, textures in rectangles, rotation about a pivot, groups.</summary>
public static class Gui
{
    private static GuiRecorder R => GameContext.Current.Gui;

    /// <summary>Tint of everything drawn after it is set.</summary>
    public static Color color { get => R.color; set => R.color = value; }
    public static Matrix3x2 matrix { get => R.matrix; set => R.matrix = value; }

    public static void DrawTexture(Rect position, Sprite? sprite) => R.DrawTexture(position, sprite);
    public static void DrawRect(Rect position) => R.DrawRect(position);
    public static void Label(Rect position, string text, float fontSize = 18) => R.Label(position, text, fontSize);
    public static void RotateAroundPivot(float angle, Vector2 pivot) => R.RotateAroundPivot(angle, pivot);
    public static void BeginGroup(Rect position) => R.BeginGroup(position);
    public static void EndGroup() => R.EndGroup();
}
