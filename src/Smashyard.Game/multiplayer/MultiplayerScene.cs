/*
 * Builds the online derby entirely in code, in two stages. RegisterTemplates files factories for
 * trucks and list rows under names, and has to run before Build, which looks those names up. Build
 * then lays out arena, spawn slots, cameras and panels, and hangs the controllers on one
 * ConnectionManager object, passing them the objects they share. The small panel methods return
 * just the parts that Build must wire up. Some links run through object names or child order
 * instead of references, so renaming or reordering widgets can break behaviour elsewhere.
 */
using System.Numerics;
using Smashyard.Engine.UI;
using Smashyard.Engine.Vehicles;
using Smashyard.Game.Content;

namespace Smashyard.Game;

/// <summary>
/// The multiplayer scene: the derby arena, four spawn slots, the lobby panel (nickname and play), the room panel
/// with the player list, the driving hint, the round's time bar and the ranking panel; and the networked trucks.
/// </summary>
public static class MultiplayerScene
{
    public const string TruckTemplatePrefix = "MultiplayerTruck";
    public const string ResultRowTemplate = "MultiplayerResultRow";
    public const string PlayerRowTemplate = "MultiplayerPlayerRow";
    public const string NicknameKey = "MultiplayerNickname";

    /// <summary>
    /// Registration and lookup both go through this method, so the two names cannot drift apart.
    /// Truck 3 gives "MultiplayerTruck3".
    /// </summary>
    public static string TruckTemplateName(int truck) => TruckTemplatePrefix + truck;

    /// <summary>The networked trucks (one per truck number), their AI versions and the list rows.</summary>
    public static void RegisterTemplates(TemplateRegistry templates)
    {
        // Each truck number gets one player template and one for each opponent number from 1 to
        // MaxOpponents. Opponent numbers start at 1 because BuildNetworkedTruck reads 0 as "driven
        // by a player".
        for (int n = 0; n < TruckModels.Count; n++)
        {
            // A for loop has a single variable for all its passes, and the factory lambda keeps
            // the variable, not its value. Without this copy, a factory called after the loop
            // would see n equal to TruckModels.Count, one past the last truck. carNum below is
            // copied for the same reason.
            int truck = n;
            templates.Register(TruckTemplateName(truck), () => BuildNetworkedTruck(truck, ai: 0));
            for (int ai = 1; ai <= AiOpponents.MaxOpponents; ai++)
            {
                int carNum = ai;
                templates.Register(AiOpponents.TemplateName(truck, carNum), () => BuildNetworkedTruck(truck, carNum));
            }
        }
        templates.Register(ResultRowTemplate, BuildResultRow);
        templates.Register(PlayerRowTemplate, BuildPlayerRow);
    }

    /// <summary>
    /// Builds the object behind both kinds of template: ai 0 makes a player's truck, a higher
    /// number makes that AI opponent. The same text, bar and explosion objects are handed to the
    /// health script and, in part, to the label script, so both work on one set of widgets.
    /// </summary>
    private static GameObject BuildNetworkedTruck(int truck, int ai)
    {
        var go = ArenaScenes.OnlineTruck(truck, opponent: ai > 0);
        // The tag takes part in the ramming rule: MultiplayerHealthScript.CountsAsHit accepts only
        // a target tagged "Player".
        go.tag = ai > 0 ? "Enemy" : "Player";
        if (go.GetComponent<TruckController>() is { } c) c.canControl = false;
        go.AddComponent<NetworkView>();
        if (ai > 0) go.AddComponent<AiTruck>(a => a.carNum = ai);

        var explosion = new GameObject("Explosion");
        explosion.transform.SetParent(go.transform, false);
        explosion.transform.localPosition = new Vector3(0, 1.2f, 0);
        explosion.AddComponent<ParticleSystem>(p => p.ApplyPreset(ParticlePreset.Explosion));
        // Kept inactive until MultiplayerHealthScript.Destroy switches it on for a wreck; Respawn
        // switches it off again.
        explosion.SetActive(false);

        var labels = new GameObject("Labels");
        labels.transform.SetParent(go.transform, false);
        // A player's name is unknown while the template is built, so the label starts empty.
        // OnNetworkInstantiate writes the owner's nickname into it once the truck exists on the
        // network.
        var owner = labels.AddComponent<Text>(t => t.text = ai > 0 ? AiTruck.NameOf(ai) : "");
        var hitsGo = new GameObject("HitCounter");
        hitsGo.transform.SetParent(labels.transform, false);
        // Matches the starting HitCount. The health script rewrites this text only when a hit is
        // counted or reported, so the zero has to be put here.
        var hits = hitsGo.AddComponent<Text>(t => t.text = "0");
        var bar = new GameObject("HealthBar");
        bar.transform.SetParent(labels.transform, false);
        var barImage = bar.AddComponent<Image>();

        // AI opponents take and deal hits by the players' rule, on the master that drives them
        var health = go.AddComponent<MultiplayerHealthScript>(h =>
        {
            h.HealthBar = barImage;
            h.HitCounterText = hits;
            h.Explosion = explosion;
            h.name = owner;
            // MultiplayerHealthScript.Start publishes its hits and coins as the local player's
            // properties without asking who owns the truck. A remote copy left enabled would
            // therefore write its own zeros over the local player's score.
            h.enabled = false; // only the owner's copy runs it
        });
        go.AddComponent<TruckLabel>(l => { l.nameText = owner; l.hitText = hits; l.health = health; });
        return go;
    }

    public static void Build()
    {
        var arena = ArenaScenes.Arena;
        ArenaScenes.BuildArena();
        ArenaScenes.DayLight(arena);

        // The player spawn comes first, followed by at most three opponent spawns, so the list
        // holds between one and four places and is never empty.
        var spawnAt = new List<(Vector3 Position, Quaternion Rotation)> { (arena.PlayerSpawn.Position, arena.PlayerSpawn.Rotation) };
        foreach (var s in arena.OpponentSpawns.Take(3)) spawnAt.Add((s.Position, s.Rotation));
        var spawnRoot = new GameObject("SpawnPoints");
        var spawns = new Transform[4];
        for (int i = 0; i < 4; i++)
        {
            // Four slots are made even when the arena offers fewer places; the last place is then
            // repeated. With two places, slots 0 to 3 take places 0, 1, 1 and 1.
            var (pos, rot) = spawnAt[Math.Min(i, spawnAt.Count - 1)];
            var sp = new GameObject("SpawnPoint" + i);
            sp.transform.SetParent(spawnRoot.transform, false);
            sp.transform.SetPositionAndRotation(pos + new Vector3(0, ArenaScenes.SpawnLift, 0), rot);
            spawns[i] = sp.transform;
        }

        // The chase camera draws the arena; the lobby camera, above it, shows the arena from the stands until a truck is ours.
        var chaseGo = new GameObject("Main Camera") { tag = Tags.MainCamera };
        chaseGo.transform.SetPositionAndRotation(spawns[0].position + new Vector3(0, 4, -10), spawns[0].rotation);
        chaseGo.AddComponent<Camera>(c => { c.fieldOfView = 60f; c.farClipPlane = 900f; c.backgroundColor = arena.Day.SkyHorizon; });
        var chase = chaseGo.AddComponent<ChaseCamera>();
        var lobbyCam = new GameObject("LobbyCamera");
        lobbyCam.transform.SetPositionAndRotation(new Vector3(0, 38, -70), MathUtil.LookRotation(new Vector3(0, -0.45f, 1), Vector3.UnitY));
        // The depth of 1 puts this view over the chase camera's, whose depth is left at its
        // default. It has to be switched off, or lowered, before the chase view can be seen.
        lobbyCam.AddComponent<Camera>(c => { c.fieldOfView = 55f; c.farClipPlane = 900f; c.depth = 1; c.backgroundColor = arena.Day.SkyHorizon; });

        new GameObject("NetworkedObjects").AddComponent<NetworkedObjects>();

        var canvas = MenuWidgets.Canvas("MultiplayerCanvas", 10);
        var ui = canvas.transform;
        var status = Label(ui, "ConnectionStatus", "", 26, new Vector2(900, 40), UiTheme.TextDim);
        status.rectTransform.At(new Vector2(0.5f, 0), new Vector2(0, 40));

        var (menu, nickname) = LobbyPanel(ui);
        var (room, list) = RoomPanel(ui);
        var controls = ControlsHint(ui);
        var (timebar, timeRoot) = TimeBar(ui);
        var (results, resultList) = ResultPanel(ui);
        // Only the lobby panel and the driving hint stay visible at first; the room list and the
        // ranking belong to later stages.
        room.SetActive(false);
        results.SetActive(false);

        var templates = GameContext.Current.Templates;
        var manager = new GameObject("ConnectionManager");
        var cm = manager.AddComponent<ConnectionManager>(m =>
        {
            m.ResultPanel = results;
            m.ResultUIList = resultList;
            m.ResultItemTemplate = templates.Find(ResultRowTemplate);
            // The position in this array is the truck number, so the order must stay 0, 1, 2 and
            // so on, without gaps.
            m.playerTemplates = Enumerable.Range(0, TruckModels.Count).Select(i => templates.Find(TruckTemplateName(i))!).ToArray();
            // This is the lobby camera, although the chase camera is the one that carries the
            // MainCamera tag. The chase camera goes in separately as chaseCamera.
            m.mainCamera = lobbyCam;
            m.SpawnPoint = spawns;
            m.MenuUI = menu;
            m.RoomUI = room;
            m.DriveControlsUI = controls;
            m.ConnectionStatusText = status;
            m.chaseCamera = chase;
        });
        var playerList = room.AddComponent<PlayerListUIController>(p =>
        {
            p.UIList = list;
            p.PlayerItemTemplate = templates.Find(PlayerRowTemplate);
        });
        // The timer is given the fill, not the whole bar: it sets the fill's fillAmount and
        // reaches the track through the fill's parent to show or hide it. The room panel is passed
        // so that the player list can be hidden when the round runs out.
        manager.AddComponent<InRoomRoundTimer>(t => { t.NameListPanel = room; t.Timebar = timebar.gameObject; });
        manager.AddComponent<AiOpponents>(a => { a.SpawnPoints = spawns; a.playerList = playerList; });
        manager.AddComponent<LobbyNickname>(l => { l.field = nickname; l.manager = cm; });
        var (healthRoot, healthFill, message) = PlayerStatus(ui);
        manager.AddComponent<RoomHud>(h => { h.healthRoot = healthRoot; h.healthFill = healthFill; h.message = message; });
        // The prompt is created before its dialog because the dialog's buttons bind to its Confirm
        // and Cancel. It sits on the manager, not on the dialog, since it must watch for the back
        // key while the dialog is inactive.
        var prompt = manager.AddComponent<LeaveRoomPrompt>();
        prompt.dialog = LeaveDialog(ui, prompt);
        // InRoomRoundTimer.OnJoinedRoom shows the track again and ClearRound hides it. The timer
        // itself lives on the manager, so hiding the bar does not touch it.
        timeRoot.SetActive(false); // shown once the round runs
        Debug.Log("Scene multiplayer: lobby ready.");
    }

    private static (GameObject Panel, InputField Nickname) LobbyPanel(Transform ui)
    {
        var panel = Panel(ui, "LobbyPanel", new Vector2(620, 380));
        var t = panel.transform;
        Label(t, "Title", "ONLINE DERBY", 46, new Vector2(560, 60), UiTheme.Accent).rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -56));
        Label(t, "Hint", "Up to four trucks of the same kind share a room.", 22, new Vector2(560, 30), UiTheme.TextDim).rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -104));
        Label(t, "NicknameLabel", "Your name", 26, new Vector2(480, 34), alignment: TextAnchor.MiddleLeft).rectTransform.At(new Vector2(0.5f, 0.5f), new Vector2(0, 42));
        // The final 16 equals the length to which LobbyNickname.Load cuts a stored name; change
        // the two together.
        var field = MenuWidgets.InputField("NicknameField", panel.gameObject, 64, "Type a name", 16);
        field.rectTransform.At(new Vector2(0.5f, 0.5f), new Vector2(0, -8), new Vector2(480, 64));
        // The click handler is empty on purpose of wiring: LobbyNickname.Start finds this object
        // by the name "ConnectButton" and adds the step that stores the name and connects. If the
        // name changes, the lookup yields null and the button does nothing, without an error.
        var play = MenuWidgets.Button("ConnectButton", panel.gameObject, "PLAY ONLINE", MenuWidgets.Green(), () => { }, 36);
        play.GetComponent<RectTransform>()!.At(new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(320, 84));
        return (panel.gameObject, field);
    }

    private static (GameObject Panel, GameObject List) RoomPanel(Transform ui)
    {
        var panel = Panel(ui, "RoomPanel", new Vector2(300, 260), tint: new Color(1, 1, 1, 0.88f));
        // bottom right: far trucks carry their labels near the horizon, which the list would hide
        panel.rectTransform.At(new Vector2(1, 0), new Vector2(-20, 20));
        Label(panel.transform, "Title", "PLAYERS", 26, new Vector2(260, 36), UiTheme.Accent).rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -26));
        var list = Element(panel.transform, "PlayerList", new Vector2(270, 200));
        list.At(new Vector2(0.5f, 1), new Vector2(0, -52));
        return (panel.gameObject, list.gameObject);
    }

    private static GameObject ControlsHint(Transform ui)
    {
        var panel = Panel(ui, "DriveControls", new Vector2(460, 70), tint: new Color(1, 1, 1, 0.8f));
        panel.rectTransform.At(new Vector2(0, 0), new Vector2(250, 60));
        Label(panel.transform, "Keys", "W/S drive   A/D steer   Space brake", 22, new Vector2(440, 40)).rectTransform.Stretch();
        return panel.gameObject;
    }

    private static (Image Bar, GameObject Root) TimeBar(Transform ui)
    {
        var fill = MenuWidgets.ProgressBar("TimeBar", ui.gameObject, UiTheme.Accent);
        var track = fill.transform.parent!;
        // below the top banner strip, which would cover it
        ((RectTransform)track).At(new Vector2(0.5f, 1), new Vector2(0, -(AdOverlay.BannerHeight + 34)), new Vector2(420, 26));
        // This must remain the track's second child, after the fill, because
        // InRoomRoundTimer.Awake takes the seconds text from GetChild(1).
        var number = Label(track, "TimeText", "", 30, new Vector2(120, 40));
        number.rectTransform.At(new Vector2(1, 0.5f), new Vector2(70, 0));
        return (fill, track.gameObject);
    }

    /// <summary>The player's own health under the clock, and the line that says what is happening to the round.</summary>
    private static (GameObject Root, Image Fill, Text Message) PlayerStatus(Transform ui)
    {
        var fill = MenuWidgets.ProgressBar("PlayerHealth", ui.gameObject, new Color(0.3f, 0.9f, 0.35f));
        // The progress bar helper returns the fill, so the track that holds it is fetched as the
        // parent. Moving or hiding the track takes fill and caption along.
        var root = (RectTransform)fill.transform.parent!;
        root.At(new Vector2(0, 1), new Vector2(130, -(AdOverlay.BannerHeight + 34)), new Vector2(200, 26)); // its top left corner, left of the clock
        Label(root, "Label", "HEALTH", 22, new Vector2(100, 30), UiTheme.Text).rectTransform.At(new Vector2(0, 0.5f), new Vector2(-108, 0));
        root.gameObject.SetActive(false);
        var message = Label(ui, "RoomMessage", "", 30, new Vector2(1000, 50), UiTheme.Accent);
        message.rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -(AdOverlay.BannerHeight + 90)));
        message.gameObject.SetActive(false);
        return (root.gameObject, fill, message);
    }

    /// <summary>The back key's question in a room: leave it for the menu, or play on.</summary>
    private static GameObject LeaveDialog(Transform ui, LeaveRoomPrompt prompt)
    {
        var shade = MenuWidgets.Shade("LeaveRoomDialog", ui.gameObject, 0.55f);
        var box = MenuWidgets.DialogBox("LeaveRoomBox", shade, 0, 560, 260);
        MenuWidgets.Heading("Title", box, "LEAVE THE ROOM?", 40, UiTheme.Accent, -50, 500, 56);
        Label(box.transform, "Hint", "Your round ends and you go back to the menu.", 22, new Vector2(500, 30), UiTheme.TextDim)
            .rectTransform.At(new Vector2(0.5f, 0.5f), new Vector2(0, 10));
        var leave = MenuWidgets.Button("LeaveConfirmButton", box, "LEAVE", MenuWidgets.Red(), prompt.Confirm, 30);
        leave.GetComponent<RectTransform>()!.At(new Vector2(0.5f, 0), new Vector2(-120, 56), new Vector2(200, 70));
        var stay = MenuWidgets.Button("LeaveCancelButton", box, "PLAY ON", MenuWidgets.Green(), prompt.Cancel, 30);
        stay.GetComponent<RectTransform>()!.At(new Vector2(0.5f, 0), new Vector2(120, 56), new Vector2(200, 70));
        // The active state doubles as the open flag: LeaveRoomPrompt reads activeSelf to decide
        // whether the back key opens or cancels. Starting active would mean starting open.
        shade.SetActive(false);
        return shade;
    }

    private static (GameObject Panel, GameObject List) ResultPanel(Transform ui)
    {
        var backdrop = Backdrop(ui, "ResultPanel", 0.55f);
        var panel = Panel(backdrop.transform, "Ranking", new Vector2(640, 460));
        Label(panel.transform, "Title", "RANKING", 48, new Vector2(560, 64), UiTheme.Accent).rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -52));
        var header = Element(panel.transform, "Header", new Vector2(560, 36));
        header.At(new Vector2(0.5f, 1), new Vector2(0, -100));
        RowTexts(header, "Player", "Hits", "Coins", UiTheme.TextDim);
        var list = Element(panel.transform, "ResultList", new Vector2(560, 300));
        list.At(new Vector2(0.5f, 1), new Vector2(0, -146));
        Label(panel.transform, "Leaving", "Back to the menu shortly...", 20, new Vector2(560, 30), UiTheme.TextDim).rectTransform.At(new Vector2(0.5f, 0), new Vector2(0, 26));
        // The backdrop is returned instead of the inner box, so one SetActive shows or hides the
        // shade and the ranking together.
        return (backdrop.gameObject, list.gameObject);
    }

    /// <summary>
    /// The header and the result rows both use these columns. The offsets count from the row's left
    /// and right edges, so captions line up with values only while both are equally wide, now 560.
    /// The coins column keeps the accent colour and ignores the color argument.
    /// </summary>
    private static (Text Name, Text Score, Text Coins) RowTexts(Transform row, string name, string score, string coins, Color color)
    {
        var n = Label(row, "Name", name, 28, new Vector2(300, 44), color, TextAnchor.MiddleLeft);
        n.rectTransform.At(new Vector2(0, 0.5f), new Vector2(20, 0));
        // Label turns shrinking off, so it is turned on again here; together with wrap off, a long
        // nickname gets smaller instead of breaking into a second line.
        n.shrinkToFit = true;
        n.wrap = false;
        var s = Label(row, "Score", score, 28, new Vector2(100, 44), color);
        s.rectTransform.At(new Vector2(1, 0.5f), new Vector2(-150, 0));
        var c = Label(row, "Coins", coins, 28, new Vector2(110, 44), UiTheme.Accent);
        c.rectTransform.At(new Vector2(1, 0.5f), new Vector2(-20, 0));
        return (n, s, c);
    }

    private static GameObject BuildResultRow()
    {
        var row = new GameObject("ResultRow", rectTransform: true).rectTransform!;
        // The width equals the header's, which keeps the columns aligned. By height, six rows fill
        // 288 of the list's 300 units.
        row.sizeDelta = new Vector2(560, 48);
        var (n, s, c) = RowTexts(row, "", "", "", UiTheme.Text);
        row.gameObject.AddComponent<PlayerResults>(r => { r.PlayerNameText = n; r.PlayerScoreText = s; r.PlayerCoins = c; });
        return row.gameObject;
    }

    private static GameObject BuildPlayerRow()
    {
        var row = new GameObject("PlayerRow", rectTransform: true).rectTransform!;
        // Five rows of 40 take up the full 200 units of the room panel's list.
        row.sizeDelta = new Vector2(260, 40);
        var id = Label(row, "Id", "", 20, new Vector2(50, 36), UiTheme.TextDim);
        id.rectTransform.At(new Vector2(0, 0.5f), new Vector2(8, 0));
        var name = Label(row, "Name", "", 24, new Vector2(130, 36), alignment: TextAnchor.MiddleLeft);
        name.rectTransform.At(new Vector2(0, 0.5f), new Vector2(66, 0));
        name.shrinkToFit = true;
        name.wrap = false;
        var you = Label(row, "You", "YOU", 18, new Vector2(50, 30), UiTheme.Accent);
        you.rectTransform.At(new Vector2(1, 0.5f), new Vector2(-8, 0));
        row.gameObject.AddComponent<PlayerItem>(p => { p.PlayerNameText = name; p.PlayerIdText = id; p.YouText = you; });
        return row.gameObject;
    }
    // The menus' widget kit, in the sizes and anchors this scene lays out by.
    private static RectTransform Element(Transform parent, string name, Vector2 size) =>
        MenuWidgets.Ui(name, parent.gameObject).Rt().At(new Vector2(0.5f, 0.5f), Vector2.Zero, size);

    private static Image Panel(Transform parent, string name, Vector2 size, Color? tint = null)
    {
        var rt = Element(parent, name, size);
        return MenuWidgets.Picture(rt.gameObject, MenuWidgets.DarkPanel(), tint);
    }

    private static Image Backdrop(Transform parent, string name, float alpha)
    {
        var img = MenuWidgets.Picture(MenuWidgets.Ui(name, parent.gameObject), null, new Color(0.02f, 0.03f, 0.08f, alpha));
        img.rectTransform.Stretch();
        return img;
    }

    /// <summary>
    /// Creates the text centred in its parent at the given size; callers then move it with a second
    /// At that passes only anchor and offset. The colour is nullable because a theme colour cannot
    /// be a compile-time default, and null selects UiTheme.Text.
    /// </summary>
    private static Text Label(Transform parent, string name, string text, float fontSize, Vector2 size, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = MenuWidgets.Label(name, parent.gameObject, text, fontSize, color ?? UiTheme.Text, alignment, outline: true);
        t.rectTransform.At(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        t.shrinkToFit = false;
        return t;
    }
}
