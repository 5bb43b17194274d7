using System.Numerics;

namespace Smashyard.Engine.UI;

/// <summary>
/// One recorded drawing call of the OnGUI pass. <see cref="rect"/> is in screen pixels (y down) with the
/// group offsets applied; <see cref="matrix"/> is applied on top of it (rotations about a pivot).
/// Drawing is clipped to <see cref="clip"/> when <see cref="clipped"/> is set.
/// </summary>
public readonly record struct GuiCommand(
    GuiCommandKind kind,
    Rect rect,
    Sprite? sprite,
    string? text,
    Color color,
    Matrix3x2 matrix,
    bool clipped,
    Rect clip,
    float fontSize)
{
    /// <summary>The rotation of the matrix in degrees (clockwise on screen).</summary>
    public float rotation => MathF.Atan2(matrix.M12, matrix.M11) * MathUtil.Rad2Deg;

    /// <summary>Centre of the drawn rectangle after the matrix.</summary>
    public Vector2 drawnCentre => Vector2.Transform(rect.center, matrix);
}
