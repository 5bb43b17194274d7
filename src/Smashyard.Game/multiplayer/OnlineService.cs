using System.Net;
using Smashyard.Net.Client;
using Smashyard.Net.Server;

namespace Smashyard.Game;

/// <summary>
/// The game's one networking client, and the room server it runs itself when no other is chosen. Lives in the
/// game's context, so it outlasts scene changes and every game in a process has its own.
/// </summary>
public sealed class OnlineService
{
    private NetworkClient? client;
    private RoomServer? embedded;
    private GameObject? runner;

    public static OnlineService Current => GameContext.Current.Slot<OnlineService>();

    /// <summary>How the client is made (tests put a lossy, slow line under it); read when the client is first used.</summary>
    public NetworkClientOptions? ClientOptions { get; set; }

    public NetworkClient Client => client ??= new NetworkClient(ClientOptions ?? new NetworkClientOptions
    {
        GameVersion = "1.0",
        Log = line => Debug.Log("Network: " + line),
    });

    /// <summary>Stands in for the service's clock (tests of the round clock); null uses the service's.</summary>
    public Func<double>? TimeOverride { get; set; }

    /// <summary>The synchronised service time in seconds, the clock of rooms and rounds; 0 until synchronised.</summary>
    public double ServiceTime => TimeOverride?.Invoke() ?? Client.ServerTime;

    /// <summary>The server this game started, if it started one.</summary>
    public RoomServer? EmbeddedServer => embedded;

    /// <summary>Makes sure something services the client every frame, in every scene from now on.</summary>
    public void EnsureRunner()
    {
        if (runner != null) return;
        runner = new GameObject("NetworkRunner");
        runner.AddComponent<NetworkRunner>();
        EngineObject.DontDestroyOnLoad(runner);
    }

    /// <summary>Connects to the chosen server, or to this machine's (starting it when no copy of the game runs one).</summary>
    public bool ConnectUsingSettings()
    {
        var settings = OnlineSettings.Current;
        if (settings.Server is { } remote) return Client.Connect(remote.Host, remote.Port);
        if (embedded is null)
        {
            var server = new RoomServer(new RoomServerOptions
            {
                BindAddress = IPAddress.Loopback,
                Port = settings.LocalPort,
                Log = line => Debug.Log("Room server: " + line),
                Rules = OnlineRoomRules.Create(),
            });
            if (server.Start()) embedded = server;
            else Debug.Log($"Room server: port {settings.LocalPort} is taken; joining the server another copy of the game runs there.");
        }
        return Client.Connect("127.0.0.1", settings.LocalPort);
    }

    /// <summary>Ends the connection and the embedded server (quitting).</summary>
    public void Shutdown()
    {
        client?.Dispose();
        client = null;
        embedded?.Stop();
        embedded = null;
    }
}
