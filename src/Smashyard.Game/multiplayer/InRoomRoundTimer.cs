using System.Collections;
using System.Globalization;
using Smashyard.Engine.UI;
using Smashyard.Net.Client;
using Smashyard.Net.Protocol;

namespace Smashyard.Game;

/// <summary>
/// The room's shared round clock: the master writes the start instant (service time) into the room, every client
/// counts the same round down from it, and the end shows the ranking, freezes the arena and leaves 15 s later.
/// </summary>
public sealed class InRoomRoundTimer : Behaviour
{
    public const string StartTimeKey = "st";
    public const float LeaveDelaySeconds = 15f;
    /// <summary>Round length by truck number; numbers outside the table get <see cref="DefaultRoundLength"/>.</summary>
    public static readonly int[] RoundLengths = [200, 250, 300, 350, 400, 450, 500];
    public const int DefaultRoundLength = 200;
    public const int LengthBeforeCreation = 1200;

    public GameObject? NameListPanel;
    public GameObject? Timebar;
    public double StartTime;
    public bool startRoundWhenTimeIsSynced;
    public bool isMatchStart;
    public int CurrentTime = 1;
    public bool isGameOver;
    public bool isleaveroomcal;
    private NetworkClient? client;
    private Image? barImage;
    private Text? barText;
    private int shownTime = int.MinValue;

    private sealed class TotalTimeHolder { public int value = LengthBeforeCreation; }

    /// <summary>The local round length in whole seconds (also read by the lobby scan).</summary>
    public static int TotalTime
    {
        get => GameContext.Current.Slot<TotalTimeHolder>().value;
        set => GameContext.Current.Slot<TotalTimeHolder>().value = value;
    }

    public static int RoundLengthFor(int truck) => truck >= 0 && truck < RoundLengths.Length ? RoundLengths[truck] : DefaultRoundLength;

    protected override void Awake()
    {
        TotalTime = RoundLengthFor(Settings.GetInt(Constant.SelectedCarNo, 0));
        barImage = Timebar?.GetComponent<Image>();
        var parent = Timebar?.transform.parent;
        if (parent is not null && parent.childCount > 1) barText = parent.GetChild(1).GetComponent<Text>();
    }

    protected override void OnEnable()
    {
        client = OnlineService.Current.Client;
        client.JoinedRoom += OnJoinedRoom;
        client.RoomPropertiesUpdated += OnRoomPropertiesUpdate;
        client.MasterClientSwitched += OnMasterClientSwitched;
    }

    protected override void OnDisable()
    {
        if (client is null) return;
        client.JoinedRoom -= OnJoinedRoom;
        client.RoomPropertiesUpdated -= OnRoomPropertiesUpdate;
        client.MasterClientSwitched -= OnMasterClientSwitched;
    }

    private void OnJoinedRoom()
    {
        if (client!.IsMasterClient) StartRoundNow();
        else Debug.Log("StartTime already set: " + (client.CurrentRoom!.CustomProperties.ContainsKey(StartTimeKey) ? "True" : "False"));
        isMatchStart = true;
        Timebar?.transform.parent?.gameObject.SetActive(true);
    }

    public void StartRoundNow()
    {
        double now = OnlineService.Current.ServiceTime;
        if (now < 0.0001)
        {
            startRoundWhenTimeIsSynced = true;
            return;
        }
        startRoundWhenTimeIsSynced = false;
        client!.SetRoomProperties(new PropertyTable { [StartTimeKey] = now });
    }

    private void OnRoomPropertiesUpdate(PropertyTable changed)
    {
        if (changed.TryGetValue(StartTimeKey, out var v) && ConnectionManager.TryNumber(v, out double st)) StartTime = st;
    }

    private void OnMasterClientSwitched(NetPlayer newMaster)
    {
        if (client!.CurrentRoom is { } room && !room.CustomProperties.ContainsKey(StartTimeKey))
        {
            Debug.Log("The new master starts a new round, cause we didn't start yet.");
            StartRoundNow();
        }
    }

    protected override void Update()
    {
        if (startRoundWhenTimeIsSynced) StartRoundNow();
        if (isMatchStart && barImage is not null) barImage.fillAmount = Math.Max(0f, (float)CurrentTime / TotalTime);
    }

    protected override void OnGUI()
    {
        if (!isMatchStart) return;
        var cm = ConnectionManager.Instance;
        bool destroyed = cm is not null && cm.isGameOver;
        if (CurrentTime > 0 && !destroyed)
        {
            if (StartTime <= 0)
            {
                if (client?.CurrentRoom?.CustomProperties.TryGetValue(StartTimeKey, out var v) != true || !ConnectionManager.TryNumber(v, out StartTime)) return;
            }
            CurrentTime = RemainingSeconds(TotalTime, OnlineService.Current.ServiceTime, StartTime);
            // the text changes once a second; building it every pass would litter every frame
            if (barText is not null && CurrentTime != shownTime)
            {
                shownTime = CurrentTime;
                barText.text = CurrentTime.ToString(CultureInfo.InvariantCulture);
            }
        }
        // At or past zero: a round whose clock jumped over 0 between two passes (the game was suspended) ends too.
        if (CurrentTime <= 0 && !isGameOver)
        {
            cm?.ResultUI();
            NameListPanel?.SetActive(false);
            isGameOver = true;
            StartCoroutine(waitforLeaveroom());
            Time.timeScale = 0;
        }
        if (cm is not null && cm.isGameOver && !isleaveroomcal) StartCoroutine(waitforLeaveroom());
    }

    /// <summary>The round ended without the server: the clock stops and hides, the leave sequence is called off.</summary>
    public void ClearRound()
    {
        StopAllCoroutines();
        isMatchStart = false;
        isGameOver = false;
        isleaveroomcal = false;
        startRoundWhenTimeIsSynced = false;
        StartTime = 0;
        CurrentTime = 1;
        shownTime = int.MinValue;
        Timebar?.transform.parent?.gameObject.SetActive(false);
    }

    /// <summary>Whole seconds left: the elapsed service time is cut toward zero before it is taken off.</summary>
    public static int RemainingSeconds(int totalTime, double serviceTime, double startTime) => totalTime - (int)(serviceTime - startTime);

    private IEnumerator waitforLeaveroom()
    {
        isleaveroomcal = true;
        yield return new WaitForSecondsRealtime(LeaveDelaySeconds);
        ConnectionManager.Instance?.LeaveRoom();
    }
}
