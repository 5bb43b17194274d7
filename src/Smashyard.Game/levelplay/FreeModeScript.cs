using System.Numerics;

namespace Smashyard.Game;

/// <summary>
/// Free mode's endless waves: after the first wave (<c>WaveTask[0]</c>) the counts of <c>WaveTask[1]</c> to
/// <c>[4]</c> repeat for ever; every wave change plays the garage cut-scene and brings two new trucks from the
/// eight templates in turn, and heals the player's truck. There is no completion.
/// </summary>
public sealed class FreeModeScript : EndlessWaveController
{
    private const int Waves = 5, Templates = 8, LastCount = 4;

    /// <summary>At least eight templates, used in turn, two a wave.</summary>
    public Template[] EnemyCars = Array.Empty<Template>();
    /// <summary>Where the two new trucks of a wave appear.</summary>
    public Vector3[] EnemyCarPos = Array.Empty<Vector3>();
    public int EnemycarIndex;

    /// <summary>At least five wave counts; at least four trucks on show (<see cref="WaveController.CarAnimation"/>).</summary>
    public FreeModeScript() : base(Waves, new[] { 2, 2, 2, 2, 2 }) { }

    /// <summary>The cut-scene only shows the garage: the arena stays and the player's truck is not held.</summary>
    protected override bool StagesArena => false;

    protected override int NextIndex(int current) => (current == LastCount ? 0 : current) + 1;

    protected override (GameObject? Truck, GameObject? Turntable) CutSceneTrucks() =>
        (index - 1 < CarAnimation.Length ? CarAnimation[index - 1] : null, null);

    /// <summary>Two new trucks from the templates in turn.</summary>
    protected override void BringInTrucks()
    {
        for (int i = 0; i < 2 && i < EnemyCarPos.Length; i++)
        {
            if (EnemycarIndex >= Templates || EnemycarIndex >= EnemyCars.Length) EnemycarIndex = 0;
            if (EnemyCars.Length > 0) Instantiate(EnemyCars[EnemycarIndex], EnemyCarPos[i], Quaternion.Identity);
            EnemycarIndex += 1;
        }
    }
}
