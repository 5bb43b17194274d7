using System.Collections;
using Smashyard.Engine.UI;
using Smashyard.Engine.Vehicles;
using Smashyard.Net.Client;
using Smashyard.Net.Protocol;

namespace Smashyard.Game;

/// <summary>
/// The multiplayer scene's link to the room service: connects, scans the lobby for a room of the chosen truck with
/// space and enough round time left (or creates one), spawns the networked truck at the slot of its arrival, and
/// at the end of a round shows the ranking and leaves.
/// </summary>
public sealed class ConnectionManager : Behaviour
{
    /// <summary>The fixed type tag in a truck template's text form, the same on every client.</summary>
    public const string TypeTag = "(GameObject)";
    public const string NoNetworkText = "No Network Connection Found. Please Connect to Play!!!";
    public const double MinimumRemainingSeconds = 20.0;
    public const int MaxPlayersPerRoom = 4;
    public const float ResultRowHeight = 56;

    public GameObject? ResultPanel;
    public GameObject? ResultUIList;
    public Template? ResultItemTemplate;
    public Template[] playerTemplates = [];
    public GameObject? mainCamera;
    public Transform[] SpawnPoint = new Transform[4];
    public GameObject? MenuUI;
    public GameObject? RoomUI;
    public GameObject? DriveControlsUI;
    public Text? ConnectionStatusText;
    public ChaseCamera? chaseCamera;
    /// <summary>
    /// True from the press of play until a room is joined or the connection fails. OnJoinedLobby
    /// and OnJoinRandomFailed act only while it is set, so entering the lobby without a press
    /// starts no scan.
    /// </summary>
    public bool ConnectionInProgress;
    /// <summary>
    /// Last state seen by Update, which rewrites the status text only when the state differs from
    /// it.
    /// </summary>
    public ClientState _clientStateCache = ClientState.PeerCreated;
    /// <summary>
    /// Set by MultiplayerHealthScript when the local truck is destroyed. InRoomRoundTimer reads it
    /// to stop its countdown and start the delayed leave.
    /// </summary>
    public bool isGameOver;
    public List<RoomListing> RoomInfo = [];
    /// <summary>
    /// Tells whether the last scan sent a join request, not whether the room was entered; the join
    /// can still fail afterwards.
    /// </summary>
    public bool inroom;
    public GameObject? newVehicle;
    /// <summary>
    /// Suffix for the next retry's room name, raised on each failed create or join.
    /// </summary>
    public int count;

    private NetworkClient? client;
    private bool spawnPending;
    private string? lastCreated;

    private sealed class Holder { public ConnectionManager? instance; }

    /// <summary>
    /// Awake fills the slot. A read while it is empty searches the scene and keeps what it finds,
    /// so the result can still be null.
    /// </summary>
    public static ConnectionManager? Instance
    {
        get
        {
            var h = GameContext.Current.Slot<Holder>();
            if (h.instance == null) h.instance = FindObjectOfType<ConnectionManager>();
            return h.instance;
        }
    }

    private NetworkClient Client => client ??= OnlineService.Current.Client;

    public string PlayerName
    {
        get => Client.NickName;
        set => Client.NickName = value;
    }

    /// <summary>The room key: "Level" and the chosen truck template's text form.</summary>
    public string RoomKey => "Level" + TruckText;

    public const string ServerLostText = "Connection to the server lost. The round is over; press play to find a new room.";

    /// <summary>
    /// Template name plus tag: a template named "Truck3" gives "Truck3 (GameObject)", and RoomKey
    /// becomes "LevelTruck3 (GameObject)". A stored number outside the array falls back to the
    /// first template, and an empty array to the name "Truck".
    /// </summary>
    public string TruckText
    {
        get
        {
            int n = Settings.GetInt(Constant.SelectedCarNo, 0);
            var t = n >= 0 && n < playerTemplates.Length ? playerTemplates[n] : playerTemplates.FirstOrDefault();
            return (t?.Name ?? "Truck") + " " + TypeTag;
        }
    }

    protected override void Awake()
    {
        GameContext.Current.Slot<Holder>().instance = this;
        OnlineService.Current.EnsureRunner();
        Client.AutoJoinLobby = true;
        MenuUI?.SetActive(true);
        DriveControlsUI?.SetActive(false);
        // Starts from the list the client already holds, since updates raised before OnEnable
        // subscribed would not reach OnRoomListUpdate.
        RoomInfo = Client.RoomList.ToList();
    }

    protected override void OnDestroy()
    {
        var h = GameContext.Current.Slot<Holder>();
        // Clears the slot only if it still holds this object; another manager whose Awake has
        // already run keeps its registration.
        if (h.instance == this) h.instance = null;
    }

    protected override void OnEnable()
    {
        var c = Client;
        c.JoinedLobby += OnJoinedLobby;
        c.JoinRandomFailed += OnJoinRandomFailed;
        c.ConnectFailed += OnConnectFailed;
        c.LeftRoom += OnLeftRoom;
        c.JoinedRoom += OnJoinedRoom;
        c.RoomListUpdated += OnRoomListUpdate;
        c.CreateRoomFailed += OnCreateRoomFailed;
        c.JoinRoomFailed += OnJoinRoomFailed;
        var objects = NetworkedObjects.Instance;
        if (objects is not null) objects.Spawned += OnNetworkSpawned;
    }

    /// <summary>
    /// Mirrors OnEnable handler for handler. The client belongs to OnlineService rather than to
    /// this object, so a handler left attached would go on being called for a disabled manager.
    /// </summary>
    protected override void OnDisable()
    {
        var c = Client;
        c.JoinedLobby -= OnJoinedLobby;
        c.JoinRandomFailed -= OnJoinRandomFailed;
        c.ConnectFailed -= OnConnectFailed;
        c.LeftRoom -= OnLeftRoom;
        c.JoinedRoom -= OnJoinedRoom;
        c.RoomListUpdated -= OnRoomListUpdate;
        c.CreateRoomFailed -= OnCreateRoomFailed;
        c.JoinRoomFailed -= OnJoinRoomFailed;
        var objects = NetworkedObjects.Instance;
        if (objects is not null) objects.Spawned -= OnNetworkSpawned;
    }

    protected override void Update()
    {
        var state = Client.State;
        if (state == _clientStateCache) return;
        _clientStateCache = state;
        if (ConnectionStatusText is not null && ConnectionStatusText.gameObject.activeSelf) ConnectionStatusText.text = state.ToString();
    }

    /// <summary>The lobby's play action.</summary>
    public void Connect()
    {
        if (PlayerName.Length == 0) return;
        // A server on this machine needs no internet; only a remote one does.
        if (OnlineSettings.Current.Server is not null && Application.internetReachability == NetworkReachability.NotReachable)
        {
            if (ConnectionStatusText is not null) ConnectionStatusText.text = NoNetworkText;
            // Clearing the name makes a further Connect return at its first test until a name is
            // set again, which the lobby's play button does before calling.
            PlayerName = "";
            return;
        }
        ConnectionInProgress = true;
        // Already in the lobby, no JoinedLobby event is due, so the scan starts here. The other
        // two branches reach it through OnJoinedLobby; after a fresh connection, AutoJoinLobby
        // from Awake asks for the lobby.
        if (Client.InLobby) StartCoroutine(ConnectRoom());
        else if (Client.IsConnected) Client.JoinLobby();
        else OnlineService.Current.ConnectUsingSettings();
        MenuUI?.SetActive(false);
    }

    public void LeaveRoom()
    {
        mainCamera?.SetActive(true);
        Client.LeaveRoom(becomeInactive: true);
        Client.LeaveLobby();
        SceneManager.LoadScene(1);
    }

    /// <summary>
    /// The round is over without the server: the ranking and clock go, the lobby panel and camera come back with a
    /// clear message, and the next press of play starts afresh (the round's objects went with the connection).
    /// </summary>
    public void ClearRound()
    {
        newVehicle = null;
        isGameOver = false;
        spawnPending = false;
        ConnectionInProgress = false;
        Time.timeScale = 1f;
        ResultPanel?.SetActive(false);
        if (ResultUIList is not null)
            foreach (var row in ResultUIList.transform.Children.ToList()) Destroy(row.gameObject);
        RoomUI?.SetActive(false);
        DriveControlsUI?.SetActive(false);
        MenuUI?.SetActive(true);
        mainCamera?.SetActive(true);
        GetComponent<InRoomRoundTimer>()?.ClearRound();
        if (ConnectionStatusText is not null)
        {
            ConnectionStatusText.gameObject.SetActive(true);
            ConnectionStatusText.text = ServerLostText;
            _clientStateCache = Client.State; // the message stays rather than the bare state
        }
    }

    public void ResultUI()
    {
        ResultPanel?.SetActive(true);
        DisplayRanking();
    }

    public void CreatRoom(string name)
    {
        lastCreated = name;
        Client.CreateRoom(name, new RoomOptions
        {
            IsVisible = true,
            IsOpen = true,
            MaxPlayers = MaxPlayersPerRoom,
            CustomRoomProperties = new PropertyTable { ["starttime"] = OnlineService.Current.ServiceTime },
            CustomRoomPropertiesForLobby = ["starttime"],
            Lobby = "",
        });
    }

    private void OnJoinedLobby()
    {
        if (ConnectionInProgress) StartCoroutine(ConnectRoom());
    }

    private void OnRoomListUpdate(IReadOnlyList<RoomListing> rooms)
    {
        Debug.LogError("connect........." + rooms.Count);
        // Replaces the list instead of editing it, so a scan that is enumerating the earlier one
        // is not disturbed.
        RoomInfo = rooms.ToList();
    }

    /// <summary>The lobby scan: join the first listed room that passes the four tests, else create one.</summary>
    private IEnumerator ConnectRoom(bool retryWithSuffix = false)
    {
        inroom = false;
        Debug.LogError("connect");
        yield return new WaitForSeconds(1f);
        foreach (var room in RoomInfo)
        {
            if (!IsCandidate(room, RoomKey, TruckText, InRoomRoundTimer.TotalTime, OnlineService.Current.ServiceTime)) continue;
            Debug.LogDebug("Jion Room NameLevel" + TruckText);
            Client.JoinRoom(room.Name);
            inroom = true;
            break;
        }
        if (inroom) yield break;
        if (retryWithSuffix) RetryWithSuffix();
        else CreatRoom(RoomKey);
    }

    /// <summary>The four tests of the lobby scan, in order: the room key, space, a start time, 20 s of round left.</summary>
    public static bool IsCandidate(RoomListing room, string roomKey, string truckText, int totalTime, double serviceTime)
    {
        if (!IsRoomOf(room.Name, roomKey)) return false;
        Debug.LogDebug("Find Room NameLevel" + truckText);
        if (room.PlayerCount >= room.MaxPlayers) return false;
        Debug.LogDebug("MaxPlayers-----------" + room.MaxPlayers + "----CurrentPlayer----" + room.PlayerCount);
        if (!room.LobbyProperties.TryGetValue("starttime", out var start) || !TryNumber(start, out double startTime)) return false;
        Debug.LogDebug("RoomProperty true-----------starttime");
        double remaining = totalTime - (serviceTime - startTime);
        Debug.LogDebug("Room Remaining Time" + remaining);
        return remaining >= MinimumRemainingSeconds;
    }

    /// <summary>
    /// A room of this key: the key itself or the key and a retry count. Containment would take any name that
    /// merely carries the key (a look-alike someone made, or another key that happens to contain it).
    /// </summary>
    public static bool IsRoomOf(string name, string roomKey)
    {
        return name.StartsWith(roomKey, StringComparison.Ordinal) && OnlineRoomRules.AllDigits(name.AsSpan(roomKey.Length));
    }

    /// <summary>
    /// Property values arrive as objects, and only double, float and int are accepted. Other types,
    /// null included, give false and 0; numeric text is not parsed.
    /// </summary>
    public static bool TryNumber(object? v, out double d)
    {
        switch (v)
        {
            case double x: d = x; return true;
            case float f: d = f; return true;
            case int i: d = i; return true;
            default: d = 0; return false;
        }
    }

    /// <summary>
    /// Two players who scanned at once both create the key's room, and the second is told the name is taken. It
    /// scans the fresh list again (the room it lost to is listed by then) and joins it if it passes the tests,
    /// instead of splitting off into a room of its own; only when no room passes does it retry with a suffix.
    /// </summary>
    private void OnCreateRoomFailed(FailureCode code, string message)
    {
        if (code == FailureCode.NameTaken) StartCoroutine(ScanAfterTakenName());
        else RetryWithSuffix();
    }

    /// <summary>How long a lossy line may take to list the room that took the name, before the suffix is tried.</summary>
    private const float TakenRoomListingWait = 5f;

    private IEnumerator ScanAfterTakenName()
    {
        string taken = lastCreated ?? RoomKey;
        float waited = 0;
        while (waited < TakenRoomListingWait && !Listed(taken))
        {
            waited += Time.deltaTime;
            yield return null;
        }
        yield return ConnectRoom(retryWithSuffix: true);
    }

    // a plain loop: a lambda over the captured name would allocate a delegate on every frame of the wait
    private bool Listed(string name)
    {
        foreach (var r in RoomInfo)
            if (r.Name == name) return true;
        return false;
    }

    private void OnJoinRoomFailed(FailureCode code, string message) => RetryWithSuffix();

    /// <summary>
    /// A failed join also ends in creating a room, without a new scan. Successive failures try the
    /// key followed by 1, then 2, and so on.
    /// </summary>
    private void RetryWithSuffix()
    {
        count++;
        CreatRoom(RoomKey + count);
    }

    private void OnJoinRandomFailed(FailureCode code, string message)
    {
        if (!ConnectionInProgress) return;
        Client.CreateRoom(null, new RoomOptions { MaxPlayers = MaxPlayersPerRoom });
    }

    /// <summary>The service could not be reached: the lobby's menu comes back with the cause, so play can be pressed again.</summary>
    private void OnConnectFailed(string cause)
    {
        Debug.LogError("Cause: " + cause);
        ConnectionInProgress = false;
        MenuUI?.SetActive(true);
        if (ConnectionStatusText is not null) ConnectionStatusText.text = "Could not connect: " + cause;
        // Without this, Update would see the changed state on its next pass and overwrite the
        // cause.
        _clientStateCache = Client.State; // the cause stays shown rather than the bare state
    }

    private void OnLeftRoom()
    {
        MenuUI?.SetActive(true);
        RoomUI?.SetActive(false);
    }

    private void OnJoinedRoom()
    {
        ConnectionInProgress = false;
        MenuUI?.SetActive(false);
        RoomUI?.SetActive(true);
        DriveControlsUI?.SetActive(true);
        CheckPlayers();
        ConnectionStatusText?.gameObject.SetActive(false);
    }

    private void CheckPlayers()
    {
        int n = Client.CurrentRoom?.PlayerCount ?? 0;
        while (n > MaxPlayersPerRoom) n -= MaxPlayersPerRoom;
        if (Client.LocalPlayer is null || n < 1) return;
        Debug.LogDebug("Number of Player : " + n);
        mainCamera?.SetActive(false);
        Spawn(n - 1);
    }

    /// <summary>
    /// Spawns the local truck at a spawn slot. The service creates it, so the truck appears when the service
    /// announces it (a round trip later); the steps that need it run then.
    /// </summary>
    public void Spawn(int position)
    {
        var objects = NetworkedObjects.Instance;
        if (objects is not null)
            foreach (var go in objects.All)
                if (go.GetComponent<TruckController>() is { canControl: true } && go.GetComponent<NetworkView>() is { IsMine: true, netObject: { } o })
                    Client.Destroy(o.Id);
        int n = Settings.GetInt(Constant.SelectedCarNo, 0);
        // Falls back to the first template just as TruckText does, so the truck and the room key
        // agree.
        if (n < 0 || n >= playerTemplates.Length) n = 0;
        if (playerTemplates.Length == 0 || position < 0 || position >= SpawnPoint.Length || SpawnPoint[position] == null) return;
        var at = SpawnPoint[position];
        spawnPending = true;
        Client.Instantiate(playerTemplates[n].Name, at.position, at.rotation, 0);
    }

    private void OnNetworkSpawned(NetObject obj, GameObject go)
    {
        var controller = go.GetComponent<TruckController>();
        if (!obj.IsMine)
        {
            if (controller is not null) controller.canControl = false;
            return;
        }
        // On the master, AI trucks are its own objects too, and one may be announced while the
        // player's truck is pending. It must not use up spawnPending or take the camera.
        if (!spawnPending || go.GetComponent<AiTruck>() is not null) return;
        spawnPending = false;
        newVehicle = go;
        // PlayerHealthRPC finds the victim's truck by this name, so it has to equal the nickname.
        go.name = PlayerName;
        if (controller is not null) controller.canControl = true;
        chaseCamera?.SetTarget(go);
        var health = go.GetComponent<MultiplayerHealthScript>();
        if (health is not null && obj.IsMine) health.enabled = true;
    }

    /// <summary>The room's players (and the room's AI opponents) by their hits, highest first.</summary>
    public void DisplayRanking()
    {
        if (ResultUIList is null || ResultItemTemplate is null) return;
        var room = Client.CurrentRoom;
        int place = 0;
        foreach (var entry in Ranking(room?.Players ?? [], AiOpponents.Entries(room)))
        {
            var row = Instantiate(ResultItemTemplate, ResultUIList.transform);
            // The place advances even when the row has no PlayerResults, so later rows keep their
            // positions.
            VerticalStack.Place(row.transform, place++, ResultRowHeight);
            var result = row.GetComponent<PlayerResults>();
            if (result is null) continue;
            if (entry.Player is not null) result.ResultData(entry.Player);
            else result.ResultData(entry.Name, entry.Hits, entry.Coins);
        }
    }

    /// <summary>Ordered by hits, highest first; equal hits keep the room's order, AI opponents after the players.</summary>
    public static List<RankEntry> Ranking(IEnumerable<NetPlayer> players, IEnumerable<RankEntry> ai) =>
        players.Select(p => new RankEntry(p.NickName, PlayerResults.Hits(p), PlayerResults.Coins(p), p))
            .Concat(ai).OrderByDescending(e => e.Hits).ToList();
}
