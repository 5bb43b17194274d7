using System.Numerics;
using Smashyard.Engine.Replays;
using Smashyard.Engine.UI;
using static Smashyard.Game.MenuWidgets;

namespace Smashyard.Game;

/// <summary>
/// Watches a replay: the level's own chase camera, a camera orbiting the player's truck, or a free one flown by the
/// keys, at a quarter, normal or four times speed, or paused. Its keys are read from the devices themselves, since
/// the game's input is the recording's while it plays.
/// </summary>
public sealed class ReplayViewer : Behaviour
{
    public enum Look { Chase, Orbit, Free }
    public static readonly float[] Speeds = { 0.25f, 1f, 4f };
    public const string Keys = "C camera    1  2  3  speed ¼× 1× 4×    Space pause    Esc leave";
    private const float FlySpeed = 18f, TurnSpeed = 70f, OrbitTurn = 12f;

    private ReplayPlayer? player;
    private Action? leave;
    private Text? status;
    private (Look, bool, float, int, bool) shown = (Look.Chase, false, -1f, -1, false);
    private Look look;
    private float speed = 1f;
    private bool paused;
    private readonly bool[] held = new bool[(int)KeyCode.Count];
    private Vector3 eye;
    private float yaw, pitch = -15f, orbitYaw, orbitPitch = 22f, orbitDistance = 14f;

    public Look Camera => look;
    public float Speed => paused ? 0f : speed;

    /// <summary>
    /// Plays a replay in this game (one of its own, booted to its menu): the recorded level is built in the next
    /// frame and shown from then on. <paramref name="leave"/> is called when the player leaves it.
    /// </summary>
    public static ReplayPlayer Play(GameContext ctx, Replay replay, Action leave)
    {
        var player = new ReplayPlayer(replay);
        ReplayViewer? viewer = null;
        player.View = dt =>
        {
            if (player.Started && viewer is null) viewer = Create(player, leave);
            viewer?.Tick(dt);
        };
        player.Attach(ctx);
        return player;
    }

    private static ReplayViewer Create(ReplayPlayer player, Action leave)
    {
        var canvas = Canvas("ReplayCanvas", 60);
        var bar = Panel("ReplayBar", canvas, DarkPanel()).At(0.5f, 0, 100, 58, 860, 84); // beside the radar
        var status = Label("ReplayStatus", bar, "", 28, Gold, TextAnchor.MiddleCenter, outline: true);
        status.gameObject.At(0.5f, 1, 0, -24, 820, 36);
        Label("ReplayKeys", bar, Keys, 20, Muted).gameObject.At(0.5f, 0, 0, 22, 820, 28);
        return canvas.AddComponent<ReplayViewer>(v => { v.player = player; v.leave = leave; v.status = status; });
    }

    /// <summary>Every displayed frame, paused or not: the keys, the camera, the status line.</summary>
    public void Tick(float realDelta)
    {
        if (player is null) return;
        if (Pressed(KeyCode.Escape)) leave?.Invoke();
        if (Pressed(KeyCode.C)) Switch((Look)(((int)look + 1) % 3));
        for (int i = 0; i < Speeds.Length; i++)
            if (Pressed(KeyCode.Alpha1 + i)) { speed = Speeds[i]; paused = false; }
        if (Pressed(KeyCode.Space) || Pressed(KeyCode.P)) paused = !paused;
        player.Speed = Speed;
        Fly(realDelta);
        Place();
        ShowStatus();
    }

    // the level's chase camera has moved the view in this frame's LateUpdate: an orbit or free view takes it back
    protected override void LateUpdate() => Place();

    private bool Pressed(KeyCode k)
    {
        bool down = GameContext.Current.Input.DeviceKeyHeld(k);
        bool edge = down && !held[(int)k];
        held[(int)k] = down;
        return edge;
    }

    private static bool Held(KeyCode k) => GameContext.Current.Input.DeviceKeyHeld(k);

    private void Switch(Look next)
    {
        // the free camera starts where the view is, the orbit where the truck is
        if (next == Look.Free && Engine.Rendering.Camera.main is { } cam)
        {
            eye = cam.transform.position;
            var e = MathUtil.ToEuler(cam.transform.rotation);
            (pitch, yaw) = (e.X > 180f ? e.X - 360f : e.X, e.Y);
        }
        look = next;
    }

    private void Fly(float dt)
    {
        float turn = (Held(KeyCode.RightArrow) ? 1 : 0) - (Held(KeyCode.LeftArrow) ? 1 : 0);
        float tilt = (Held(KeyCode.UpArrow) ? 1 : 0) - (Held(KeyCode.DownArrow) ? 1 : 0);
        float ahead = (Held(KeyCode.W) ? 1 : 0) - (Held(KeyCode.S) ? 1 : 0);
        float side = (Held(KeyCode.D) ? 1 : 0) - (Held(KeyCode.A) ? 1 : 0);
        float rise = (Held(KeyCode.E) ? 1 : 0) - (Held(KeyCode.Q) ? 1 : 0);
        if (look == Look.Orbit)
        {
            orbitYaw += (OrbitTurn + turn * TurnSpeed) * dt;
            orbitPitch = Math.Clamp(orbitPitch + tilt * TurnSpeed * 0.5f * dt, 5f, 80f);
            orbitDistance = Math.Clamp(orbitDistance - ahead * FlySpeed * dt, 5f, 60f);
        }
        else if (look == Look.Free)
        {
            yaw -= turn * TurnSpeed * dt;
            pitch = Math.Clamp(pitch + tilt * TurnSpeed * dt, -85f, 85f);
            var rot = MathUtil.FromEuler(pitch, yaw, 0f);
            var forward = Vector3.Transform(-Vector3.UnitZ, rot);
            var right = Vector3.Transform(Vector3.UnitX, rot);
            eye += (forward * ahead + right * side + Vector3.UnitY * rise) * FlySpeed * dt;
        }
    }

    private GameObject? truck;

    private void Place()
    {
        if (look == Look.Chase || Engine.Rendering.Camera.main is not { } cam) return;
        if (look == Look.Free)
        {
            cam.transform.SetPositionAndRotation(eye, MathUtil.FromEuler(pitch, yaw, 0f));
            return;
        }
        // looked up again only when the one found is gone: a search of the scene twice a frame is not needed
        if (truck == null || !truck.activeInHierarchy) truck = GameObject.FindWithTag(Replays.PlayerTag);
        if (truck == null) return;
        var at = truck.transform.position + new Vector3(0f, 1.2f, 0f);
        var round = MathUtil.FromEuler(-orbitPitch, orbitYaw, 0f);
        var from = at - Vector3.Transform(-Vector3.UnitZ, round) * orbitDistance;
        cam.transform.position = from;
        cam.transform.LookAt(at);
    }

    private void ShowStatus()
    {
        var p = player!;
        var now = (look, paused, speed, (int)p.Seconds, p.Finished);
        if (now == shown) return;
        shown = now;
        string camera = look switch { Look.Orbit => "ORBIT", Look.Free => "FREE", _ => "CHASE" };
        string pace = paused ? "PAUSED" : speed == 0.25f ? "¼×" : $"{speed:0}×";
        string end = p.Finished ? "    END" : "";
        status!.text = $"REPLAY    {camera} CAMERA    {pace}    {Clock(p.Seconds)} / {Clock(p.Replay.Seconds)}{end}";
    }

    private static string Clock(double seconds) => $"{(int)seconds / 60}:{(int)seconds % 60:00}";
}
