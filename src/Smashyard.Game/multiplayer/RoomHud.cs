using System.Globalization;
using Smashyard.Engine.UI;
using Smashyard.Net.Client;

namespace Smashyard.Game;

/// <summary>
/// What the player reads in a room beside the clock: its own truck's health, and a line that says what happens
/// when the truck is wrecked (with the seconds to the menu) or the server is lost.
/// </summary>
public sealed class RoomHud : Behaviour
{
    public Image? healthFill;
    public GameObject? healthRoot;
    public Text? message;
    private float wreckedAt = -1;
    private int shownSeconds = -1;
    private bool serverLost;
    private NetworkClient? client;

    protected override void OnEnable()
    {
        client = OnlineService.Current.Client;
        client.Disconnected += OnDisconnected;
        client.JoinedRoom += OnJoinedRoom;
    }

    protected override void OnDisable()
    {
        if (client is null) return;
        client.Disconnected -= OnDisconnected;
        client.JoinedRoom -= OnJoinedRoom;
    }

    private void OnJoinedRoom()
    {
        serverLost = false;
        wreckedAt = -1;
        Show("");
    }

    /// <summary>The server is gone: say so, and clear the round (its trucks, ranking and clock are dead).</summary>
    private void OnDisconnected(string cause)
    {
        var cm = ConnectionManager.Instance;
        if (cm is null) return;
        serverLost = true;
        Show("");
        cm.ClearRound();
    }

    protected override void Update()
    {
        var cm = ConnectionManager.Instance;
        var health = cm?.newVehicle != null ? cm.newVehicle.GetComponent<MultiplayerHealthScript>() : null;
        bool playing = health is not null && client is { InRoom: true };
        if (healthRoot is not null && healthRoot.activeSelf != playing) healthRoot.SetActive(playing);
        if (playing && healthFill is not null) healthFill.fillAmount = Math.Clamp(health!.HealthValue, 0f, 1f);
        if (serverLost) return;
        if (cm is { isGameOver: true })
        {
            if (wreckedAt < 0) wreckedAt = Time.unscaledTime;
            int left = Math.Max(0, (int)MathF.Ceiling(InRoomRoundTimer.LeaveDelaySeconds - (Time.unscaledTime - wreckedAt)));
            if (left != shownSeconds)
            {
                shownSeconds = left;
                Show("Your truck is wrecked. Back to the menu in " + left.ToString(CultureInfo.InvariantCulture) + " s");
            }
        }
    }

    private void Show(string text)
    {
        if (message is null) return;
        message.text = text;
        message.gameObject.SetActive(text.Length > 0);
    }
}
