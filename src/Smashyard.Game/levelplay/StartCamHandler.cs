using Smashyard.Engine.Tweening;

namespace Smashyard.Game;

/// <summary>Sweeps a camera through four scene points each time its object is enabled (5.8 s of game time).</summary>
public sealed class StartCamHandler : Behaviour
{
    private static readonly float[] LegSeconds = { 1.5f, 1.7f, 1.3f, 1.3f };

    public Transform? Camera;
    /// <summary>Exactly four waypoints, in order.</summary>
    public Transform[] Scenes = Array.Empty<Transform>();

    protected override void OnEnable() => Leg(0);

    private void Leg(int i)
    {
        if (Camera == null || i >= Scenes.Length || i >= LegSeconds.Length || Scenes[i] == null) return;
        var to = Scenes[i];
        var move = Tween.Move(Camera, to.position, LegSeconds[i]);
        Tween.Rotate(Camera, to.rotation, LegSeconds[i]);
        if (i + 1 < LegSeconds.Length) move.OnComplete(() => Leg(i + 1));
    }
}
