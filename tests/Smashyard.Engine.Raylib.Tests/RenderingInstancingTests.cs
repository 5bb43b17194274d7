/*
 * Checks which model matrices LitShaders.ScalesAlike accepts. Each row's name doubles as the
 * assertion message, so a failure tells which matrix was misjudged.
 */
using System.Numerics;

namespace Smashyard.Engine.Raylib.Tests;

public sealed class RenderingInstancingTests
{
    /// <summary>
    /// Turning, moving, mirroring and even scaling keep the three axes perpendicular and equally
    /// long, so those rows expect true. The stretched rows have unequal lengths, such as 1, 2, 1,
    /// and the shear tilts one axis towards another.
    /// </summary>
    public static TheoryData<string, Matrix4x4, bool> Matrices => new()
    {
        { "identity", Matrix4x4.Identity, true },
        { "turned and moved", Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.3f, 1.9f) * Matrix4x4.CreateTranslation(12, -3, 40), true },
        { "scaled alike and turned", Matrix4x4.CreateScale(2.5f) * Matrix4x4.CreateRotationZ(0.4f), true },
        { "mirrored (a wheel on the left)", Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateRotationY(1.2f), true },
        { "stretched along one axis", Matrix4x4.CreateScale(1, 2, 1), false },
        { "stretched, then turned", Matrix4x4.CreateScale(1, 1, 0.5f) * Matrix4x4.CreateRotationX(0.8f), false },
        { "sheared", new Matrix4x4(1, 0.3f, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1), false },
    };

    /// <summary>An instanced copy turns its normals by the model's upper 3 × 3: right only where that scales alike.</summary>
    [Theory]
    [MemberData(nameof(Matrices))]
    public void OnlyModelsThatScaleAlikeAreDrawnAsInstances(string what, Matrix4x4 model, bool alike) =>
        Assert.True(LitShaders.ScalesAlike(model) == alike, what);
}
