namespace Smashyard.Game;

/// <summary>The networking client's per-frame processing: every network event reaches the game here, on its thread.</summary>
public sealed class NetworkRunner : Behaviour
{
    protected override void Update() => OnlineService.Current.Client.Service();

    protected override void OnApplicationQuit() => OnlineService.Current.Shutdown();
}
