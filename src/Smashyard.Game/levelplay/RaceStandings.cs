using Smashyard.Engine.Vehicles;
using Smashyard.Game.Content;

namespace Smashyard.Game;

/// <summary>
/// Keeps a race's standings: how far round the laps the player and every racer are, measured from the finish
/// line, the player's lap and place (shown by <see cref="RaceHud"/>), and the rule that the first truck over the
/// line wins: a racer that finishes its last lap before the player fails the level.
/// </summary>
public sealed class RaceStandings : Behaviour
{
    public int laps = 1;
    public GameObject[] racers = Array.Empty<GameObject>();
    /// <summary>
    /// A racer's top speed at most this share of the player's truck: the field is paced to the truck the player
    /// chose, so a race is won by the driving (the line, the bends, the pits), not lost in the garage.
    /// </summary>
    public float racerPace = 1f;

    /// <summary>The player's laps from the finish line (fractional); the race is over at <see cref="laps"/>.</summary>
    public float playerProgress => player.progress;
    /// <summary>The lap the player is on, 1 to <see cref="laps"/>.</summary>
    public int Lap => Math.Clamp((int)MathF.Floor(player.progress) + 1, 1, laps);
    /// <summary>The player's place among the trucks still racing, 1 for the lead.</summary>
    public int Position { get; private set; } = 1;
    /// <summary>Trucks that started the race, the player's included.</summary>
    public int Field => racers.Length + 1;
    /// <summary>The racer that finished first, once one has.</summary>
    public GameObject? winner { get; private set; }

    private LapCount player;
    private LapCount[] theirs = Array.Empty<LapCount>();
    private Transform? playerTruck;

    protected override void Start()
    {
        PaceTheField();
        var hud = GamePlayHud.instance;
        if (hud?.GameplayUI != null) RaceHud.Build(hud.GameplayUI, this);
    }

    protected override void Update()
    {
        if (playerTruck == null || !playerTruck.gameObject.activeInHierarchy)
        {
            playerTruck = GameObject.FindWithTag(CombatTags.Player)?.transform;
            if (playerTruck == null) return;
        }
        var hud = GamePlayHud.instance;
        if (theirs.Length != racers.Length) theirs = new LapCount[racers.Length];
        player.Track(playerTruck.position);
        int ahead = 0;
        for (int i = 0; i < racers.Length; i++)
        {
            var car = racers[i];
            if (car == null || !car.activeInHierarchy) continue;
            theirs[i].Track(car.transform.position);
            if (theirs[i].progress > player.progress) ahead++;
            if (winner == null && theirs[i].progress >= laps && (hud is null || hud.result == LevelResult.None)) winner = car;
        }
        // The trucks are followed on behind a result too (a failed level may be continued by a video), but the
        // place shown and the race's end stand as they were.
        if (hud is not null && hud.result != LevelResult.None) return;
        Position = ahead + 1;
        if (winner != null && hud is not null) RacerWon(hud, winner);
    }

    public static string ObjectiveText(int laps) =>
        (laps == 1 ? "One lap" : laps + " laps") + " of the track: the first truck over the finish line wins.";

    private void PaceTheField()
    {
        var mine = GameObject.FindWithTag(CombatTags.Player)?.GetComponent<TruckController>();
        if (mine == null) return;
        float cap = mine.topSpeedKmh * racerPace;
        foreach (var car in racers)
        {
            var theirs = car != null ? car.GetComponent<TruckController>() : null;
            if (theirs == null || theirs.topSpeedKmh <= cap) continue;
            theirs.topSpeedKmh = cap;
            theirs.Tune();
        }
    }

    /// <summary>A racer over the line first: the race is lost and cannot be continued by a video.</summary>
    private static void RacerWon(GamePlayHud hud, GameObject racer)
    {
        string reason = racer.name + " crossed the finish line first";
        Debug.Log("Level Failed: " + reason);
        hud.FailWithoutContinue(reason);
    }

    /// <summary>
    /// Laps travelled by a truck, counted by the angle it has gone round the track's centre from the finish line
    /// (the track runs round the origin, west along the north straight, so the angle grows).
    /// </summary>
    private struct LapCount
    {
        private static readonly float FinishAngle = Angle(RaceTrack.FinishX, RaceTrack.StartPosition.Z);
        public float progress;
        private float last;
        private bool started;

        public void Track(System.Numerics.Vector3 p)
        {
            float a = Angle(p.X, p.Z);
            if (!started)
            {
                // Just behind the line counts as a little short of it, just past as a little over.
                progress = Wrap(a - FinishAngle) / MathF.Tau;
                started = true;
            }
            else progress += Wrap(a - last) / MathF.Tau;
            last = a;
        }

        private static float Angle(float x, float z) => MathF.Atan2(z / 36f, x / 56f);

        private static float Wrap(float d) => d > MathF.PI ? d - MathF.Tau : d < -MathF.PI ? d + MathF.Tau : d;
    }
}
