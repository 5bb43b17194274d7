/*
 * Mirrors the players of the current room, and the AI trucks in the arena, as rows under UIList.
 * Client events hooked up in OnEnable lead to Refresh, which creates or updates a row per actor
 * number, adds AI rows under fixed IDs and then drops rows whose ID the pass did not touch. _items
 * maps each ID to its row, and processedIDS holds the IDs seen since the last Refresh began.
 * Layout runs last and stacks the rows in the dictionary's enumeration order.
 */
using Smashyard.Net.Client;

namespace Smashyard.Game;

/// <summary>Keeps the room's player list on screen, one <see cref="PlayerItem"/> per player.</summary>
public sealed class PlayerListUIController : Behaviour
{
    /// <summary>
    /// These share the key space of _items with actor numbers, so they must stay clear of any actor
    /// number a room can hand out.
    /// </summary>
    public const int AiRow1 = 10006, AiRow2 = 10005;
    public const float RowHeight = 44;

    public GameObject? UIList;
    public Template? PlayerItemTemplate;
    public readonly Dictionary<int, PlayerItem> _items = [];
    public List<int> processedIDS = [];
    private NetworkClient? client;

    protected override void OnEnable()
    {
        client = OnlineService.Current.Client;
        client.JoinedRoom += OnJoinedRoom;
        client.LeftRoom += Clear;
        client.PlayerEntered += OnPlayerChanged;
        client.PlayerLeft += OnPlayerChanged;
        client.MasterClientSwitched += OnPlayerChanged;
        client.NicknameChanged += OnPlayerChanged;
        // The join may have happened before this component was enabled, and then no JoinedRoom
        // event would arrive to fill the list.
        if (client.InRoom) OnJoinedRoom();
    }

    protected override void OnDisable()
    {
        // Handlers come off the client stored by OnEnable, so they leave the same object they were
        // added to.
        if (client is null) return;
        client.JoinedRoom -= OnJoinedRoom;
        client.LeftRoom -= Clear;
        client.PlayerEntered -= OnPlayerChanged;
        client.PlayerLeft -= OnPlayerChanged;
        client.MasterClientSwitched -= OnPlayerChanged;
        client.NicknameChanged -= OnPlayerChanged;
    }

    private void OnJoinedRoom()
    {
        Clear();
        Refresh();
    }

    private void OnPlayerChanged(NetPlayer _) => Refresh();

    public void Clear()
    {
        // The map is emptied before the UIList check, so no stale row survives in it even when
        // there is no list object.
        _items.Clear();
        if (UIList is null) return;
        foreach (var child in UIList.transform.Children.ToList()) Destroy(child.gameObject);
    }

    public void Refresh()
    {
        processedIDS = [];
        var room = client?.CurrentRoom;
        if (room is not null)
        {
            foreach (var p in room.Players)
            {
                if (!_items.TryGetValue(p.ActorNumber, out var item))
                {
                    item = NewRow();
                    // Without a list or template there is no row, and the ID stays unprocessed.
                    if (item is null) continue;
                    _items[p.ActorNumber] = item;
                }
                item.RefreshData(p);
                processedIDS.Add(p.ActorNumber);
            }
        }
        // AI opponents keep their placeholder rows while they are in the arena.
        foreach (var ai in AiOpponents.Trucks()) AiRow(ai.carNum == 1 ? AiRow1 : AiRow2, ai.carNum, create: true);
        // ToList takes a snapshot of the keys, because the loop removes entries from the
        // dictionary it walks.
        foreach (var id in _items.Keys.Reverse().ToList())
        {
            if (processedIDS.Contains(id)) continue;
            if (_items[id] != null) _items[id].AnimateRemoveItem();
            _items.Remove(id);
        }
        Layout();
    }

    private void Layout()
    {
        if (UIList is null) return;
        // Rows on their way out (destroyed at the end of this frame) keep no place.
        int i = 0;
        foreach (var item in _items.Values)
            if (item) item.Place(i++, RowHeight);
    }

    public void AIcarList() => AiRow(AiRow1, 1, create: true);
    public void AIcarList2() => AiRow(AiRow2, 2, create: true);
    /// <summary>
    /// With create false, this and the next method only refresh an existing AI row and never add
    /// one.
    /// </summary>
    public void AIcarList3() => AiRow(AiRow1, 1, create: false);
    public void AIcarList4() => AiRow(AiRow2, 2, create: false);

    /// <summary>A row for an AI opponent under a made-up ID (they are not players of the room).</summary>
    public void AiRow(int id, int carNum, bool create)
    {
        if (!_items.TryGetValue(id, out var item))
        {
            if (!create) return;
            item = NewRow();
            if (item is null) return;
            _items[id] = item;
        }
        item.AiName(carNum);
        processedIDS.Add(id);
        Layout();
    }

    private PlayerItem? NewRow()
    {
        if (UIList is null || PlayerItemTemplate is null) return null;
        return Instantiate(PlayerItemTemplate, UIList.transform).GetComponent<PlayerItem>();
    }
}
