using Smashyard.Engine.Vehicles;
using Smashyard.Net.Client;

namespace Smashyard.Game;

/// <summary>
/// A room never feels empty: after a player has been alone in it for 10 s, the master adds AI opponents (its own
/// networked trucks), and takes one away each time a real player joins. They show in the player list as the
/// placeholder rows and in the ranking.
/// </summary>
public sealed class AiOpponents : Behaviour
{
    public const float AloneSeconds = 10f;
    public const int MaxOpponents = 2;
    public const string TemplatePrefix = "MultiplayerAi";

    public Transform[] SpawnPoints = [];
    public PlayerListUIController? playerList;
    private float aloneFor;
    private NetworkClient? client;

    protected override void OnEnable()
    {
        client = OnlineService.Current.Client;
        client.PlayerEntered += OnPlayerEntered;
        client.ObjectDestroyed += OnObjectDestroyed;
        if (NetworkedObjects.Instance is { } objects) objects.Spawned += OnSpawned;
    }

    protected override void OnDisable()
    {
        if (client is not null)
        {
            client.PlayerEntered -= OnPlayerEntered;
            client.ObjectDestroyed -= OnObjectDestroyed;
        }
        if (NetworkedObjects.Instance is { } objects) objects.Spawned -= OnSpawned;
    }

    public static IEnumerable<AiTruck> Trucks()
    {
        var objects = NetworkedObjects.Instance;
        if (objects is null) yield break;
        foreach (var go in objects.All)
            if (go != null && go.GetComponent<AiTruck>() is { } ai) yield return ai;
    }

    public static IEnumerable<RankEntry> Entries(NetRoom? room) =>
        room is null ? [] : Trucks().Select(a => new RankEntry(a.DisplayName, 0, 0, null)).ToList();

    protected override void Update()
    {
        var c = client;
        if (c is null || !c.InRoom || !c.IsMasterClient) { aloneFor = 0; return; }
        if (c.CurrentRoom!.PlayerCount > 1) { aloneFor = 0; return; }
        aloneFor += Time.deltaTime;
        if (aloneFor < AloneSeconds || Trucks().Any()) return;
        aloneFor = float.NegativeInfinity; // once per spell alone
        int truck = Math.Clamp(Settings.GetInt(Constant.SelectedCarNo, 0), 0, 99);
        for (int i = 0; i < MaxOpponents; i++)
        {
            var at = SpawnPoints.Length > i + 1 ? SpawnPoints[i + 1] : transform;
            c.Instantiate(TemplatePrefix + truck + "_" + (i + 1), at.position, at.rotation, 0);
        }
    }

    private void OnPlayerEntered(NetPlayer p)
    {
        if (client is null || !client.IsMasterClient) return;
        var one = Trucks().OrderByDescending(a => a.carNum).FirstOrDefault();
        if (one?.GetComponent<NetworkView>()?.netObject is { } obj) client.Destroy(obj.Id);
    }

    private void OnSpawned(NetObject obj, GameObject go)
    {
        if (go.GetComponent<AiTruck>() is null) return;
        // Only the master drives them; everyone else follows the stream.
        if (go.GetComponent<AiDriver>() is { } driver) driver.enabled = obj.IsMine;
        if (go.GetComponent<TruckController>() is { } controller) controller.canControl = false;
        RefreshRows();
    }

    private void OnObjectDestroyed(NetObject obj) => RefreshRows();

    /// <summary>The player list's placeholder rows, one per AI opponent there is.</summary>
    public void RefreshRows() => playerList?.Refresh();
}
