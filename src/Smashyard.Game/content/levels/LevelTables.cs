using System.Numerics;

namespace Smashyard.Game.Content;

/// <summary>The arenas a level can stand on; each is the derby bowl with its own layout on top.</summary>
public enum ArenaLayout
{
    /// <summary>The open bowl with its kickers and centre table.</summary>
    Bowl,
    /// <summary>A wall across the middle with two gaps: two rooms joined in a figure of eight.</summary>
    FigureEight,
    /// <summary>Wrecks and containers scattered as cover.</summary>
    Scrapyard,
    /// <summary>Extra ramps round the centre table and a ring of blocks.</summary>
    Stadium,
    /// <summary>A raised ring round a pit: falling in is fatal.</summary>
    PitRing,
    /// <summary>A loop track round a long island.</summary>
    LoopTrack,
    /// <summary>A twisting track with chicanes round a double island.</summary>
    ChicaneTrack,
    /// <summary>A straight lane for tug of war.</summary>
    TugStrip,
    /// <summary>A run-up, ramps and a gap over a pit.</summary>
    StuntCourse,
}

/// <summary>
/// What every level row tells level play, whatever its mode: its number, its time limit (0: none) and where the
/// player starts. The mode's table of rows is <see cref="GameMode.Levels"/>.
/// </summary>
public interface ILevelRow
{
    int Number { get; }
    /// <summary>Night sky and floodlights; it agrees with the objective's sky for the level's number.</summary>
    bool Night { get; }
    float TimeLimit { get; }
    /// <summary>The player's start position (the wave modes place the truck with no rotation).</summary>
    Vector3 PlayerStart { get; }
    /// <summary>The start point with its rotation, for the modes that start on one.</summary>
    Quaternion StartRotation => Quaternion.Identity;
}

/// <summary>A wave level (derby, deadly, free mode): the trucks of each wave by truck number.</summary>
/// <param name="Skill">0..1: the opponents' driving (0.3 is forgiving, 1 is the best the AI drives).</param>
/// <param name="TimeLimit">Seconds, 0 for no limit (the derby and free mode have none).</param>
/// <param name="Drums">Hazard drums on the floor.</param>
public sealed record WaveLevel(int Number, ArenaLayout Arena, bool Night, int[][] Waves, float Skill, float TimeLimit, bool Drums) : ILevelRow
{
    public Vector3 PlayerStart => LevelRoots.WaveStart(this);
    public int WaveCount => Waves.Length;
    public int TotalEnemies => Waves.Sum(w => w.Length);
}

/// <summary>A tug-of-war level: the opponent's truck and how hard it pulls against the player's.</summary>
/// <param name="Pull">The opponent's surge as a fraction of the player's truck's full drive.</param>
/// <param name="Spin">Share of the player's drive lost to wheelspin when floored into a surge.</param>
/// <param name="Slope">Degrees the strip rises towards the opponent's side (0 flat).</param>
/// <param name="Mud">Softer ground that takes grip from both trucks.</param>
public sealed record TugLevel(int Number, bool Night, int OpponentTruck, float Pull, float TimeLimit, float Slope, bool Mud, float Spin) : ILevelRow
{
    /// <summary>The root carries its own player truck; this only names where it stands.</summary>
    public Vector3 PlayerStart => TugOfWar.PlayerPosition + TugOfWar.Lift(TugOfWar.PlayerPosition.X, this);
    public Quaternion StartRotation => Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
}

/// <summary>A race level: the track, the AI racers and the time allowed.</summary>
/// <param name="Pits">Fall pits beside the racing line (from level 4).</param>
public sealed record RaceLevel(int Number, ArenaLayout Track, bool Night, int[] Racers, float Skill, float TimeLimit, int Laps, bool Pits) : ILevelRow
{
    public Vector3 PlayerStart => RaceTrack.StartPosition;
    public Quaternion StartRotation => RaceTrack.StartRotation;
}

/// <summary>
/// A stunt course: laps of the bowl with the big jump on the north straight and, from level 3, a second jump on
/// the south one; kickers follow the big jump's landing.
/// </summary>
/// <param name="RampHeight">Height of the big jump's take-off lip.</param>
/// <param name="Gap">Width of the burning gap the big jump clears.</param>
/// <param name="Kickers">Small ramps on the north straight after the big jump's landing.</param>
/// <param name="Laps">Laps to drive before the finish opens.</param>
/// <param name="SecondRampHeight">Height of the south jump's lip (0: no second jump).</param>
/// <param name="SecondGap">Width of the south jump's gap.</param>
public sealed record StuntLevel(int Number, bool Night, float RampHeight, float Gap, int Kickers, int Laps, float SecondRampHeight, float SecondGap) : ILevelRow
{
    public float TimeLimit => 0f;
    public Vector3 PlayerStart => StuntCourse.StartPosition;
    public Quaternion StartRotation => StuntCourse.StartRotation;
    public bool HasSecondJump => SecondRampHeight > 0f && SecondGap > 0f;
}

/// <summary>
/// Every level of every single-player mode in one place: the level roots are built from these tables, and
/// the content lint checks the built roots against them. The figures are tuned against simulated players (the
/// bench's difficulty scenario): the expert autopilot wins every level, a novice the first three of each mode and
/// seldom the last derby and deadly levels, a parked truck nothing.
/// </summary>
public static class LevelTables
{
    /// <summary>How many trucks the garage has (one template and one start point per truck).</summary>
    public static int TruckCount => TruckModels.Count;

    public const int Pickup = 0, StockCar = 1, OffRoader = 2, TowTruck = 3, Bus = 4, Hauler = 5;

    private static int[] W(params int[] trucks) => trucks;

    /// <summary>
    /// The 30 levels of the derby ("GamePlay"). Levels 1 to 5 have at most two waves: the wave rule brings the
    /// second list in at every change there. Day and night follow the objective's sky: the fixed table for
    /// levels 1 to 13, night on odd levels after that. From level 10 a level holds eight or nine trucks, so it
    /// lasts one to three minutes; it grows harder through heavier trucks, better drivers and harsher arenas.
    /// Heavy is not the same as hard, though: a hauler is slow to turn and to get going, so the finale mixes a
    /// quicker bus into its later waves, where the best drivers gang up. Level 1's drivers are weak enough that only
    /// one chases the player at a time (see <c>AiDriver.MaxChasingPlayer</c>), the other picking on it.
    /// </summary>
    public static readonly IReadOnlyList<WaveLevel> Derby = new WaveLevel[]
    {
        new(1, ArenaLayout.Bowl, false, new[] { W(Pickup, StockCar) }, 0.1f, 0, false),
        new(2, ArenaLayout.Bowl, true, new[] { W(StockCar, Pickup), W(StockCar) }, 0.33f, 0, false),
        new(3, ArenaLayout.Bowl, false, new[] { W(Pickup, OffRoader, StockCar), W(OffRoader, Pickup) }, 0.36f, 0, true),
        new(4, ArenaLayout.Bowl, true, new[] { W(StockCar, OffRoader, Pickup), W(OffRoader, OffRoader) }, 0.39f, 0, true),
        new(5, ArenaLayout.Stadium, false, new[] { W(OffRoader, StockCar, OffRoader), W(Pickup, OffRoader) }, 0.42f, 0, true),
        new(6, ArenaLayout.FigureEight, true, new[] { W(StockCar, TowTruck), W(OffRoader, Pickup), W(TowTruck, OffRoader, StockCar) }, 0.45f, 0, true),
        new(7, ArenaLayout.FigureEight, false, new[] { W(TowTruck, Pickup), W(OffRoader, TowTruck), W(TowTruck, OffRoader, TowTruck) }, 0.47f, 0, true),
        new(8, ArenaLayout.Scrapyard, true, new[] { W(OffRoader, TowTruck), W(StockCar, TowTruck), W(TowTruck, TowTruck, Pickup) }, 0.49f, 0, true),
        new(9, ArenaLayout.Scrapyard, false, new[] { W(TowTruck, StockCar), W(TowTruck, OffRoader), W(OffRoader, TowTruck, OffRoader) }, 0.51f, 0, true),
        new(10, ArenaLayout.Bowl, true, new[] { W(OffRoader, TowTruck), W(StockCar, Bus, TowTruck), W(Bus, OffRoader, TowTruck) }, 0.53f, 0, true),
        new(11, ArenaLayout.FigureEight, false, new[] { W(Bus, TowTruck), W(TowTruck, Bus, StockCar), W(Bus, OffRoader, Bus) }, 0.55f, 0, true),
        new(12, ArenaLayout.Scrapyard, true, new[] { W(TowTruck, Bus), W(Bus, TowTruck, Bus), W(OffRoader, Bus, TowTruck) }, 0.57f, 0, true),
        new(13, ArenaLayout.Stadium, true, new[] { W(TowTruck, Bus), W(StockCar, Bus, TowTruck), W(Bus, TowTruck, Bus) }, 0.58f, 0, true),
        new(14, ArenaLayout.Stadium, false, new[] { W(TowTruck, Bus), W(Bus, TowTruck, Bus), W(TowTruck, Bus, OffRoader) }, 0.6f, 0, true),
        new(15, ArenaLayout.PitRing, true, new[] { W(OffRoader, TowTruck), W(TowTruck, Bus, OffRoader), W(Bus, Bus, TowTruck) }, 0.62f, 0, true),
        new(16, ArenaLayout.Stadium, false, new[] { W(Bus, TowTruck), W(TowTruck, OffRoader, Bus), W(Bus, TowTruck, Bus) }, 0.64f, 0, true),
        new(17, ArenaLayout.PitRing, true, new[] { W(TowTruck, Bus), W(Bus, OffRoader, Bus), W(TowTruck, Bus, Bus) }, 0.66f, 0, true),
        new(18, ArenaLayout.Scrapyard, false, new[] { W(Bus, Bus), W(TowTruck, Bus, TowTruck), W(Bus, TowTruck, Bus) }, 0.67f, 0, true),
        new(19, ArenaLayout.FigureEight, true, new[] { W(TowTruck, Bus), W(Bus, TowTruck, Bus), W(Bus, Bus, TowTruck) }, 0.7f, 0, true),
        new(20, ArenaLayout.Scrapyard, false, new[] { W(Bus, TowTruck), W(Bus, Bus, TowTruck), W(TowTruck, Bus, Bus) }, 0.72f, 0, true),
        new(21, ArenaLayout.Stadium, true, new[] { W(Hauler, TowTruck, Bus), W(Bus, TowTruck, Bus), W(TowTruck, Bus, Hauler) }, 0.74f, 0, true),
        new(22, ArenaLayout.Scrapyard, false, new[] { W(Bus, Hauler, TowTruck), W(Hauler, Bus, TowTruck), W(Bus, Hauler, Bus) }, 0.77f, 0, true),
        new(23, ArenaLayout.PitRing, true, new[] { W(Hauler, Bus, TowTruck), W(TowTruck, Hauler, Bus), W(Bus, TowTruck, Hauler) }, 0.78f, 0, true),
        new(24, ArenaLayout.FigureEight, false, new[] { W(Bus, Hauler, Bus), W(Hauler, TowTruck, Hauler), W(Hauler, Bus, TowTruck) }, 0.8f, 0, true),
        new(25, ArenaLayout.Stadium, true, new[] { W(Hauler, Hauler, Bus), W(Bus, Hauler, TowTruck), W(Hauler, Bus, Hauler) }, 0.82f, 0, true),
        new(26, ArenaLayout.PitRing, false, new[] { W(Hauler, Bus, Hauler), W(Hauler, TowTruck, TowTruck), W(Bus, Hauler, Hauler) }, 0.84f, 0, true),
        new(27, ArenaLayout.Scrapyard, true, new[] { W(Hauler, Hauler, TowTruck), W(Hauler, Bus, Hauler), W(Hauler, Hauler, Bus) }, 0.89f, 0, true),
        new(28, ArenaLayout.FigureEight, false, new[] { W(Hauler, Bus, Hauler), W(Hauler, Hauler, Bus), W(Hauler, Hauler, Hauler) }, 0.9f, 0, true),
        new(29, ArenaLayout.PitRing, true, new[] { W(Hauler, Hauler, Hauler), W(Bus, Hauler, Hauler), W(Hauler, Hauler, Hauler) }, 0.98f, 0, true),
        new(30, ArenaLayout.Stadium, false, new[] { W(Hauler, Hauler, Hauler), W(Hauler, Bus, Hauler), W(Bus, Hauler, Hauler) }, 1f, 0, true),
    };

    /// <summary>The deadly ladder ("GamePlay 2"): one or two big waves against the clock, from 4 opponents in 150 s to 10 in 180 s.</summary>
    public static readonly IReadOnlyList<WaveLevel> Deadly = new WaveLevel[]
    {
        new(1, ArenaLayout.Bowl, false, new[] { W(Pickup, StockCar), W(OffRoader, StockCar) }, 0.2f, 150, true),
        new(2, ArenaLayout.Bowl, true, new[] { W(StockCar, OffRoader), W(Pickup, OffRoader) }, 0.38f, 150, true),
        new(3, ArenaLayout.Bowl, false, new[] { W(OffRoader, OffRoader), W(StockCar, Pickup) }, 0.43f, 150, true),
        new(4, ArenaLayout.Stadium, true, new[] { W(TowTruck, Bus, OffRoader), W(Bus, TowTruck, OffRoader, StockCar) }, 0.55f, 160, true),
        new(5, ArenaLayout.PitRing, false, new[] { W(Bus, TowTruck, OffRoader, TowTruck), W(Bus, OffRoader, Bus) }, 0.6f, 165, true),
        new(6, ArenaLayout.FigureEight, true, new[] { W(Bus, TowTruck, OffRoader), W(TowTruck, Bus, Hauler, TowTruck) }, 0.63f, 180, true),
        new(7, ArenaLayout.Scrapyard, false, new[] { W(Hauler, Bus, TowTruck, Bus), W(Bus, Hauler, TowTruck, OffRoader) }, 0.72f, 180, true),
        new(8, ArenaLayout.FigureEight, true, new[] { W(Hauler, Bus, Hauler, TowTruck), W(Bus, Hauler, Bus, TowTruck, OffRoader) }, 0.86f, 180, true),
        new(9, ArenaLayout.Stadium, false, new[] { W(Hauler, Hauler, Bus, TowTruck), W(Hauler, Bus, Hauler, Bus, TowTruck) }, 0.88f, 180, true),
        new(10, ArenaLayout.Stadium, true, new[] { W(Hauler, Hauler, Bus, Hauler, Bus), W(Hauler, Hauler, Hauler, Bus, Hauler) }, 1f, 180, true),
    };

    /// <summary>Free mode's one level: the bowl, a first wave of two, then two new trucks a wave from eight templates in turn.</summary>
    public static readonly WaveLevel FreeMode = new(1, ArenaLayout.Bowl, false, new[] { W(Pickup, StockCar) }, 0.2f, 0, true);
    /// <summary>Free mode's wave counts (the first is played once, then the other four over and over) and its eight templates.</summary>
    public static readonly int[] FreeModeWaveTask = { 2, 2, 2, 2, 2 };
    public static readonly int[] FreeModeTemplates = { Pickup, StockCar, OffRoader, TowTruck, Bus, OffRoader, TowTruck, Hauler };

    /// <summary>
    /// Tug of war ("GamePlay tug of war"): the rival's surge grows from 112 % to 120 % of the player's truck and
    /// it rests at half that. Floored into a surge the player loses the spin share of its engine to wheelspin: on
    /// the first level a little (holding the pedal still wins, slowly), after it enough that only easing off or
    /// braking through the surges and pulling in the rests wins.
    /// </summary>
    public static readonly IReadOnlyList<TugLevel> Tug = new TugLevel[]
    {
        new(1, false, OffRoader, 1.12f, 60, 0, false, 0.3f),
        new(2, true, OffRoader, 1.13f, 60, 0, false, 0.95f),
        new(3, false, OffRoader, 1.14f, 65, 0, false, 0.95f),
        new(4, true, TowTruck, 1.15f, 70, 0, false, 0.95f),
        new(5, false, OffRoader, 1.16f, 70, 2f, false, 0.95f),
        new(6, true, Bus, 1.17f, 75, 2f, false, 0.95f),
        new(7, false, TowTruck, 1.18f, 80, 3f, true, 0.95f),
        new(8, true, Bus, 1.185f, 80, 3f, true, 0.95f),
        new(9, false, Hauler, 1.19f, 85, 4f, true, 0.95f),
        new(10, true, Hauler, 1.2f, 90, 4f, true, 0.95f),
    };

    /// <summary>
    /// Race ("GamePlayRace"): loop and chicane tracks, 2 to 5 racers, pits from level 4. A lap takes the autopilot
    /// about 20 to 30 s in any truck, the heavy ones and a few knocks from the racers included; the time bar (which runs through the countdown
    /// too) allows about 75 s a lap on the first levels and 60 s on the last, so a fair player has time for a
    /// respawn or two, and less of it as the racers get better.
    /// </summary>
    public static readonly IReadOnlyList<RaceLevel> Race = new RaceLevel[]
    {
        new(1, ArenaLayout.LoopTrack, false, W(Pickup, StockCar), 0.05f, 75, 1, false),
        new(2, ArenaLayout.LoopTrack, true, W(StockCar, OffRoader), 0.1f, 75, 1, false),
        new(3, ArenaLayout.LoopTrack, false, W(OffRoader, StockCar), 0.15f, 80, 1, false),
        new(4, ArenaLayout.LoopTrack, true, W(StockCar, TowTruck, OffRoader), 0.55f, 130, 2, true),
        new(5, ArenaLayout.ChicaneTrack, false, W(OffRoader, StockCar, TowTruck, Pickup), 0.6f, 135, 2, true),
        new(6, ArenaLayout.LoopTrack, true, W(TowTruck, StockCar, OffRoader, StockCar), 0.65f, 130, 2, true),
        new(7, ArenaLayout.ChicaneTrack, false, W(StockCar, OffRoader, TowTruck, Bus), 0.7f, 135, 2, true),
        new(8, ArenaLayout.LoopTrack, true, W(OffRoader, StockCar, TowTruck, StockCar, Bus), 0.75f, 180, 3, true),
        new(9, ArenaLayout.ChicaneTrack, false, W(StockCar, OffRoader, StockCar, TowTruck, OffRoader), 0.82f, 185, 3, true),
        new(10, ArenaLayout.ChicaneTrack, true, W(StockCar, StockCar, OffRoader, OffRoader, Hauler), 0.9f, 180, 3, true),
    };

    /// <summary>
    /// Stunt ("GamePlayStunt"): one lap at first, three at the end; the big jump's ramp grows and its gap widens,
    /// the south jump comes in at level 3 and grows too, and kickers follow the big jump's landing. A lap is about 340 m,
    /// so a course takes half a minute to a minute and a half.
    /// </summary>
    public static readonly IReadOnlyList<StuntLevel> Stunt = new StuntLevel[]
    {
        new(1, false, 1.80f, 6.0f, 0, 1, 0f, 0f),
        new(2, true, 1.96f, 6.3f, 1, 1, 0f, 0f),
        new(3, false, 2.11f, 6.6f, 1, 2, 1.5f, 4.0f),
        new(4, true, 2.27f, 7.0f, 1, 2, 1.6f, 4.2f),
        new(5, false, 2.42f, 7.3f, 2, 2, 1.7f, 4.4f),
        new(6, true, 2.58f, 7.6f, 2, 2, 1.8f, 4.6f),
        new(7, false, 2.73f, 8.0f, 2, 3, 1.9f, 4.8f),
        new(8, true, 2.88f, 8.3f, 3, 3, 2.0f, 5.0f),
        new(9, false, 3.04f, 8.6f, 3, 3, 2.1f, 5.2f),
        new(10, true, 3.20f, 9.0f, 3, 3, 2.2f, 5.5f),
    };

    /// <summary>
    /// Health of all the opponents of a wave level together. The ramming rule costs the player half of what a clean
    /// hit deals (five times the rammer's speed when it is hit standing) and nothing heals between the waves, so the
    /// trucks' own health (up to 195 each, nine trucks a level) would outlast any player's truck from level 3 on.
    /// The budget lets a fair player in the weakest truck (260) finish with health to spare; levels still grow
    /// harder through the drivers, the trucks' weight and the arenas, and a little through the budget itself.
    /// </summary>
    public static float HealthBudget(WaveLevel level, bool deadly) => (deadly ? 150f : 120f) + 5f * level.Number;

    /// <summary>
    /// Free mode's waves of two never end, and a wave change gives back 30 % of the player's health: two trucks of
    /// this much health together cost a fair player about what the repair gives back, so a run lasts many waves.
    /// </summary>
    public const float FreeModeWaveHealth = 120f;

    /// <summary>The health an opponent of a wave starts with: its own, scaled down so the wave keeps to its share of the budget.</summary>
    public static float WaveHealthScale(WaveLevel level, bool deadly, float waveHealth) =>
        waveHealth <= 0f ? 1f : MathF.Min(1f, HealthBudget(level, deadly) / level.WaveCount / waveHealth);

    /// <summary>The six single-player gameplay scenes with levels, in the modes' order.</summary>
    public static string[] Scenes => GameModes.WithLevels.Select(m => m.Scene).ToArray();
}
