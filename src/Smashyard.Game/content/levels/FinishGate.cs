namespace Smashyard.Game.Content;

/// <summary>
/// Keeps a race's finish line closed until the player's truck is on its last lap and past three quarters of
/// it, so neither the start grid nor an early crossing can finish the race. Laps are counted by the angle the
/// truck has travelled round the track's centre.
/// </summary>
public sealed class FinishGate : Behaviour
{
    public GameObject? finish;
    public int laps = 1;
    /// <summary>Laps travelled so far (fractional).</summary>
    public float progress { get; private set; }
    private Transform? player;
    private float lastAngle;
    private bool started;

    protected override void Start() => finish?.SetActive(false);

    protected override void Update()
    {
        if (finish == null) return;
        if (player == null || !player.gameObject.activeInHierarchy)
        {
            player = GameObject.FindWithTag(CombatTags.Player)?.transform;
            started = false;
            if (player == null) return;
        }
        var p = player.position;
        // The track runs round the origin: north straight westwards, so the angle grows.
        float a = MathF.Atan2(p.Z / 36f, p.X / 56f);
        if (!started) { lastAngle = a; started = true; return; }
        float d = a - lastAngle;
        if (d > MathF.PI) d -= MathF.Tau;
        if (d < -MathF.PI) d += MathF.Tau;
        lastAngle = a;
        progress += d / MathF.Tau;
        bool open = progress >= laps - 0.25f;
        if (open != finish.activeSelf) finish.SetActive(open);
    }
}
