using Smashyard.Engine.Vehicles;
using Smashyard.Net.Client;

namespace Smashyard.Game;

/// <summary>
/// A room never feels empty: after a player has been alone in it for 10 s, the master adds AI opponents (its own
/// networked trucks), and takes one away each time a real player joins. They show in the player list as the
/// placeholder rows and in the ranking. Giving way is counted, not done once per event: the master keeps how many
/// opponents the room may still have and takes away any above that, once each, so that a join racing the
/// opponents' creation or two joins within one round trip still leave the right number.
/// </summary>
public sealed class AiOpponents : Behaviour
{
    public const float AloneSeconds = 10f;
    public const int MaxOpponents = 2;
    public const string TemplatePrefix = "MultiplayerAi";

    /// <summary>The networked template of AI opponent <paramref name="carNum"/> (1 or 2) for a truck number.</summary>
    public static string TemplateName(int truck, int carNum) => TemplatePrefix + truck.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" + carNum.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Which opponent an AI template is (its number after the underscore); null for any other template.</summary>
    public static int? CarNumOf(string template)
    {
        if (!template.StartsWith(TemplatePrefix, StringComparison.Ordinal)) return null;
        int under = template.LastIndexOf('_');
        return under > TemplatePrefix.Length && int.TryParse(template.AsSpan(under + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : null;
    }

    public Transform[] SpawnPoints = [];
    public PlayerListUIController? playerList;
    private float aloneFor;
    /// <summary>Opponents the room may have: all of them after a spell alone, one fewer for each player who joined since.</summary>
    private int allowed;
    /// <summary>Opponents whose removal was asked for and not yet confirmed (they are not taken away twice).</summary>
    private readonly HashSet<int> leaving = [];
    private NetworkClient? client;

    protected override void OnEnable()
    {
        client = OnlineService.Current.Client;
        client.PlayerEntered += OnPlayerEntered;
        client.ObjectDestroyed += OnObjectDestroyed;
        client.MasterClientSwitched += OnMasterClientSwitched;
        client.LeftRoom += OnLeftRoom;
        if (NetworkedObjects.Instance is { } objects) objects.Spawned += OnSpawned;
    }

    protected override void OnDisable()
    {
        if (client is not null)
        {
            client.PlayerEntered -= OnPlayerEntered;
            client.ObjectDestroyed -= OnObjectDestroyed;
            client.MasterClientSwitched -= OnMasterClientSwitched;
            client.LeftRoom -= OnLeftRoom;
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
        room is null ? [] : Trucks().Select(a => Entry(a)).ToList();

    /// <summary>An AI opponent ranks by its hits, worth what a player's are.</summary>
    private static RankEntry Entry(AiTruck a)
    {
        var health = a.GetComponent<MultiplayerHealthScript>();
        int hits = health?.Hits ?? 0;
        return new RankEntry(a.DisplayName, hits, hits * (health?.CoinsEarn ?? 0), null);
    }

    protected override void Update()
    {
        var c = client;
        if (c is null || !c.InRoom || !c.IsMasterClient) { aloneFor = 0; return; }
        if (c.CurrentRoom!.PlayerCount > 1) { aloneFor = 0; return; }
        aloneFor += Time.deltaTime;
        if (aloneFor < AloneSeconds || Trucks().Any()) return;
        aloneFor = float.NegativeInfinity; // once per spell alone
        allowed = MaxOpponents;
        int truck = Math.Clamp(Settings.GetInt(Constant.SelectedCarNo, 0), 0, 99);
        for (int i = 0; i < MaxOpponents; i++)
        {
            var at = SpawnPoints.Length > i + 1 ? SpawnPoints[i + 1] : transform;
            c.Instantiate(TemplateName(truck, i + 1), at.position, at.rotation, 0);
        }
    }

    private void OnPlayerEntered(NetPlayer p)
    {
        if (client is null || !client.IsMasterClient) return;
        allowed = Math.Max(0, allowed - 1);
        GiveWay();
    }

    /// <summary>Takes away the opponents above the allowed number, the last placeholder first, each only once.</summary>
    private void GiveWay()
    {
        if (client is null || !client.IsMasterClient) return;
        var staying = Trucks().Where(a => a.GetComponent<NetworkView>()?.netObject is { } o && !leaving.Contains(o.Id))
            .OrderByDescending(a => a.carNum).ToList();
        for (int i = 0; i < staying.Count - allowed; i++)
        {
            var obj = staying[i].GetComponent<NetworkView>()!.netObject!;
            leaving.Add(obj.Id);
            client.Destroy(obj.Id);
        }
    }

    /// <summary>A new master takes over the opponents there are (those of a master who left stay only when the room keeps them).</summary>
    private void OnMasterClientSwitched(NetPlayer master)
    {
        if (client is null || !master.IsLocal) return;
        allowed = Trucks().Count(a => a.GetComponent<NetworkView>()?.netObject is { } o && !leaving.Contains(o.Id));
    }

    private void OnLeftRoom()
    {
        allowed = 0;
        leaving.Clear();
    }

    private void OnSpawned(NetObject obj, GameObject go)
    {
        if (go.GetComponent<AiTruck>() is null) return;
        // Only the master drives them; everyone else follows the stream.
        if (go.GetComponent<AiDriver>() is { } driver) driver.enabled = obj.IsMine;
        if (go.GetComponent<TruckController>() is { } controller) controller.canControl = false;
        if (go.GetComponent<MultiplayerHealthScript>() is { } health) health.enabled = obj.IsMine;
        // one that was still on its way when a player joined gives way now
        if (obj.IsMine) GiveWay();
        RefreshRows();
    }

    private void OnObjectDestroyed(NetObject obj)
    {
        leaving.Remove(obj.Id);
        RefreshRows();
    }

    /// <summary>The player list's placeholder rows, one per AI opponent there is.</summary>
    public void RefreshRows() => playerList?.Refresh();
}
