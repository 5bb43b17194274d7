/*
 * Puts together the garage part of the main menu scene and hands back the script that runs it.
 * Build makes one root object, hangs the room, lights, turntable, trucks and camera under it, has
 * BuildCanvas lay out the screen, and passes the resulting objects to a CarSelectionScript before
 * wiring the buttons to its methods. From then on the script does the work by switching these
 * objects on and off. Trucks, names, fields of view and statistics cards are matched by index
 * alone, so they have to stay in the order of the models array.
 */
using System.Globalization;
using System.Numerics;
using Smashyard.Engine.UI;
using static Smashyard.Game.MenuWidgets;

namespace Smashyard.Game;

/// <summary>
/// Builds the garage of the main menu scene: a lit garage set with the trucks on a turntable, its camera
/// and two camera poses, and the garage screen (carousel arrows, statistics, lock, price, balance, buy,
/// coin video, go, back and home).
/// </summary>
internal static class GarageBuilder
{
    /// <summary>Where the garage set stands, away from the menu's showroom.</summary>
    public static readonly Vector3 SetOrigin = new(200, 0, 0);

    /// <summary>
    /// The models must come in truck-number order, because the script uses one index for the model,
    /// its price and its lock key. The returned script sits on an inactive root, so nothing of the
    /// garage shows until that root is activated.
    /// </summary>
    public static CarSelectionScript Build(MainMenuScript menu, GameObject levelSelectionCanvas, Content.TruckModel[] models)
    {
        var stuff = new GameObject("CarSelectionStuff");
        stuff.transform.position = SetOrigin;

        // The set: floor, walls, a turntable and lamps.
        GarageMeshes.Solid("GarageFloor", stuff, MeshPrimitives.Box(new Vector3(40, 0.4f, 40)), new Color(0.26f, 0.27f, 0.3f), new Vector3(0, -0.2f, 0));
        GarageMeshes.Solid("GarageBackWall", stuff, MeshPrimitives.Box(new Vector3(40, 14, 0.6f)), new Color(0.42f, 0.36f, 0.3f), new Vector3(0, 7, -14));
        GarageMeshes.Solid("GarageLeftWall", stuff, MeshPrimitives.Box(new Vector3(0.6f, 14, 30)), new Color(0.36f, 0.33f, 0.3f), new Vector3(-16, 7, 0));
        GarageMeshes.Solid("GarageRightWall", stuff, MeshPrimitives.Box(new Vector3(0.6f, 14, 30)), new Color(0.36f, 0.33f, 0.3f), new Vector3(16, 7, 0));
        // The stripe is 0.7 deep at z -13.9, so its front is at -13.55, while the wall's front is
        // at -13.7. Those 0.15 units keep the two faces from lying in one plane and flickering.
        GarageMeshes.Solid("GarageStripe", stuff, MeshPrimitives.Box(new Vector3(40, 1.2f, 0.7f)), new Color(0.95f, 0.62f, 0.1f), new Vector3(0, 4, -13.9f));
        var table = GarageMeshes.Solid("Turntable", stuff, MeshPrimitives.Disc(5.5f, 0.5f), new Color(0.2f, 0.21f, 0.24f), new Vector3(0, 0.25f, 0), 0.6f);
        GarageMeshes.Solid("TurntableRim", stuff, MeshPrimitives.Disc(5.9f, 0.3f), new Color(0.95f, 0.62f, 0.1f), new Vector3(0, 0.1f, 0));
        // The rotation goes on the table object, and the trucks' container is parented to it
        // below, so they turn together while the rim, lights and camera stay still.
        table.AddComponent<SimpleRotate>();

        var sun = new GameObject("GarageKeyLight");
        sun.transform.SetParent(stuff.transform, false);
        sun.transform.rotation = MathUtil.FromEuler(50, -30, 0);
        sun.AddComponent<Light>(l => { l.type = LightType.Directional; l.intensity = 1.1f; l.color = new Color(1f, 0.96f, 0.9f); });
        for (int i = 0; i < 3; i++)
        {
            var lamp = new GameObject("GarageLamp " + i);
            lamp.transform.SetParent(stuff.transform, false);
            // Gives x = -8, 0 and 8: a row of three lamps centred over the turntable, a little
            // towards the camera.
            lamp.transform.localPosition = new Vector3(-8 + 8 * i, 10, 2);
            lamp.AddComponent<Light>(l => { l.type = LightType.Point; l.range = 22; l.intensity = 1.4f; l.color = new Color(1f, 0.85f, 0.6f); });
        }

        // The trucks stand on the turntable; child i is truck i.
        var container = new GameObject("CarContainer");
        // With the table's centre at height 0.25, the local offset of 0.25 below puts the trucks'
        // ground level at 0.5. Keep other objects out of this container: the script picks a truck
        // by child index and takes the last carousel position from the child count.
        container.transform.SetParent(table.transform, false);
        container.transform.localPosition = new Vector3(0, 0.25f, 0);
        for (int i = 0; i < models.Length; i++)
        {
            var truck = GarageMeshes.DisplayTruck("Truck " + i, models[i], container);
            // Matches carousel position 0, where setUpCarSelection starts before it moves on to
            // the player's chosen truck.
            truck.SetActive(i == 0);
        }

        var camGo = new GameObject("CarSelectionCamera");
        camGo.transform.SetParent(stuff.transform, false);
        var pose0 = Pose(stuff, "CamPos 0", new Vector3(-6.5f, 3.4f, 8.5f), new Vector3(0, 0.6f, 0));
        var pose1 = Pose(stuff, "CamPos 1", new Vector3(6.5f, 2.8f, 8f), new Vector3(0, 0.6f, 0));
        // The camera starts exactly on pose 0, which is also the first target of CameraTweek, so
        // on first opening it holds still for one 8 second step before gliding to pose 1.
        camGo.transform.SetPositionAndRotation(pose0.position, pose0.rotation);
        camGo.AddComponent<Camera>(c => { c.depth = 5; c.fieldOfView = GarageFov; c.clearFlags = CameraClearFlags.SolidColor; c.backgroundColor = new Color(0.1f, 0.1f, 0.12f); });

        // The canvas comes before the script because the script's fields are filled from its
        // widgets. It is a child of the root, so switching the root off in BackButton hides it
        // too.
        var canvas = BuildCanvas(stuff, models, out var ui);
        var script = stuff.AddComponent<CarSelectionScript>(s =>
        {
            s.CarContainer = container;
            s.CarSelectionStuff = stuff;
            s.CarSelectionCanvas = canvas;
            s.CarSelectionCamera = camGo;
            s.LevelSelectionCanvas = levelSelectionCanvas;
            s.loadingScreenObject = ui.Loading;
            s.left_button = ui.Left.gameObject;
            s.rightbutton = ui.Right.gameObject;
            s.goButton = ui.Go.gameObject;
            s.unlockdialog = ui.LockPanel;
            s.UnlockThisCarButton = ui.Buy.gameObject;
            s.Prices = ui.Price;
            s.EarnedCoins = ui.Coins;
            s.Stats = ui.Stats;
            s.camPos = new Transform?[] { pose0, pose1 };
            s.MMS = menu;
            s.shortCoinsText = ui.ShortCoins;
            s.truckName = ui.TruckName;
            s.truckNames = Array.ConvertAll(models, m => m.Stats.Name.ToUpperInvariant());
            s.framingFov = FramingFov(models, GarageFov);
        });
        // The buttons were created with empty callbacks because the script did not exist yet;
        // their real actions are attached here. A new button needs a field in GarageUi and a line
        // here, or pressing it does nothing.
        ui.Left.onClick.AddListener(script.moveLeft);
        ui.Right.onClick.AddListener(script.moveRight);
        ui.Go.onClick.AddListener(script.NowLoadLevel);
        ui.Buy.onClick.AddListener(script.UnlockThisTruck);
        ui.Back.onClick.AddListener(script.BackButton);
        ui.Home.onClick.AddListener(script.Home);
        ui.Video.onClick.AddListener(script.ShowRewardedVideoToEarnCoins);
        // Done last, once everything is wired. Activating the root later runs the script's
        // OnEnable, which resets the carousel and starts the camera loop.
        stuff.SetActive(false);
        return script;
    }

    private const float GarageFov = 50f;

    /// <summary>
    /// The camera's field of view for each truck, so that a bigger truck fills the same share of the screen
    /// as the first one and stays clear of the title, its name and the lock badge.
    /// </summary>
    private static float[] FramingFov(Content.TruckModel[] models, float baseFov)
    {
        // What fits in view at a given distance grows with the tangent of half the angle, so the
        // tangent is scaled by the size ratio, not the angle itself. With a base of 50 degrees, a
        // body 1.2 times as large as the first gives atan(0.466 * 1.2) = 29.2 degrees, so a field
        // of about 58.5.
        var fov = new float[models.Length];
        // Size is the diagonal of the body's bounds, without the wheels. The floor of 0.1 avoids
        // dividing by zero for an empty mesh, and an empty models array simply yields an empty
        // result.
        float reference = MathF.Max(0.1f, models.Length > 0 ? models[0].Body.bounds.size.Length() : 1f);
        float t = MathF.Tan(baseFov * 0.5f * MathUtil.Deg2Rad);
        for (int i = 0; i < models.Length; i++)
        {
            // A truck smaller than the first keeps the base angle, as the ratio does not drop
            // below 1. At the other end the cap of 80 degrees takes hold from about 1.8 times the
            // first truck's size, and larger ones then fill more of the screen.
            float share = MathF.Max(1f, models[i].Body.bounds.size.Length() / reference);
            fov[i] = MathF.Min(80f, 2f * MathF.Atan(t * share) * MathUtil.Rad2Deg);
        }
        return fov;
    }

    private static Transform Pose(GameObject parent, string name, Vector3 at, Vector3 lookAt)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = at;
        // LookAt needs a world point, but lookAt is given relative to the parent, which stands
        // away from the world origin, hence the conversion. The position must be set first, since
        // the direction is worked out from it.
        go.transform.LookAt(parent.transform.TransformPoint(lookAt));
        return go.transform;
    }

    /// <summary>
    /// Carries the widgets from BuildCanvas to Build. The members are required, so leaving one out
    /// of the initializer is a compile error and not a null found at run time.
    /// </summary>
    private sealed class GarageUi
    {
        public required Button Left, Right, Go, Buy, Back, Home, Video;
        public required GameObject LockPanel, Price, Coins, Stats, Loading;
        public required Text ShortCoins, TruckName;
    }

    private static GameObject BuildCanvas(GameObject stuff, Content.TruckModel[] models, out GarageUi ui)
    {
        var canvas = Canvas("GarageCanvas", 10, stuff);
        // The widgets along the upper edge subtract this height from their offsets, which keeps
        // them clear of the ad banner.
        var top = AdOverlay.BannerHeight;

        var title = Label("GarageTitle", canvas, "GARAGE", 46, Ink, TextAnchor.MiddleCenter, outline: true);
        title.gameObject.At(0.5f, 1, 0, -top - 40, 500, 60);
        var truckName = Label("GarageTruckName", canvas, "", 34, Gold, TextAnchor.MiddleCenter, outline: true);
        truckName.gameObject.At(0.5f, 1, 0, -top - 92, 600, 44);

        var back = IconButton("GarageBackButton", canvas, IconKind.ArrowLeft, Blue(), () => { });
        back.gameObject.At(0, 1, 60, -top - 48, 76, 76);
        Caption(canvas, "GarageBackHint", "BACK", 60, -top - 112);
        var home = IconButton("GarageHomeButton", canvas, IconKind.Home, Blue(), () => { });
        home.gameObject.At(0, 1, 150, -top - 48, 76, 76);
        Caption(canvas, "GarageHomeHint", "MODES", 150, -top - 112);

        // The script's RefreshCoins looks for the label on the first child of the object it is
        // given, so the counter's parent is kept here and not the returned element.
        var coins = CoinCounter("GarageCoins", canvas, "GarageCoinsText", "GarageCoinIcon", 0).transform.parent!.gameObject.At(1, 1, -200, -top - 44, 260, 64);
        // The label uses the same constant that RewardedVideoComplete pays out, so the promise and
        // the payment cannot drift apart.
        var video = Button("GarageVideoButton", canvas, "+" + Economy.GarageVideoReward, Green(), () => { }, 24, IconKind.Video);
        video.gameObject.At(1, 1, -200, -top - 118, 200, 56);

        var left = IconButton("GarageLeftButton", canvas, IconKind.ArrowLeft, Orange(), () => { });
        left.gameObject.At(0, 0.5f, 90, 0, 100, 100);
        var right = IconButton("GarageRightButton", canvas, IconKind.ArrowRight, Orange(), () => { });
        right.gameObject.At(1, 0.5f, -90, 0, 100, 100);

        var stats = BuildStats(canvas, models);

        var lockPanel = Panel("GarageLockPanel", canvas, LockVeil()).At(0.5f, 0, 180, 250, 420, 70);
        Entrance(lockPanel);
        Icon("GarageLockIcon", lockPanel, IconKind.Lock, Danger).At(0, 0.5f, 40, 0, 44, 44);
        Label("GarageLockText", lockPanel, "LOCKED: BUY IT WITH COINS", 24, Ink).gameObject.Fill(70, 4, 12, 4);

        var price = Panel("GaragePrice", canvas, CardPanel()).At(0.5f, 0, 60, 160, 220, 70);
        Entrance(price);
        // The script finds this label as the first Text under the price panel and overwrites the 0
        // with the truck's price. Another Text placed ahead of it would receive the price instead.
        var priceText = Label("GaragePriceText", price, "0", 34, Gold, TextAnchor.MiddleRight, outline: true);
        priceText.gameObject.Fill(60, 4, 18, 4);
        Icon("GaragePriceIcon", price, IconKind.Coin).At(0, 0.5f, 34, 0, 44, 44);
        var buy = Button("GarageBuyButton", canvas, "BUY", Green(), () => { }, 34, IconKind.Cart);
        buy.gameObject.At(0.5f, 0, 300, 160, 220, 76);
        var shortCoins = Label("GarageShortCoins", canvas, "", 24, Danger, TextAnchor.MiddleCenter, outline: true);
        shortCoins.gameObject.At(0.5f, 0, 180, 100, 600, 34);

        var go = Button("GarageGoButton", canvas, "GO!", Orange(), () => { }, 44, IconKind.Play);
        go.firstSelected = true;
        go.gameObject.At(1, 0, -170, 70, 260, 96);

        var loading = Panel("GarageLoading", canvas, null, new Color(0.03f, 0.03f, 0.06f, 0.94f)).Fill();
        Label("GarageLoadingText", loading, "LOADING...", 56, Ink, TextAnchor.MiddleCenter, outline: true).gameObject.Fill();
        loading.SetActive(false);

        ui = new GarageUi
        {
            Left = left, Right = right, Go = go, Buy = buy, Back = back, Home = home, Video = video,
            LockPanel = lockPanel, Price = price, Coins = coins, Stats = stats, Loading = loading,
            ShortCoins = shortCoins, TruckName = truckName,
        };
        return canvas;
    }

    /// <summary>A small caption under an icon button, on a dark tag so the garage's orange stripe cannot swallow it.</summary>
    private static void Caption(GameObject canvas, string name, string text, float x, float y)
    {
        var tag = Panel(name + "Tag", canvas, Sprite.Panel(8, new Color(0.05f, 0.07f, 0.12f, 0.85f), new Color(0.05f, 0.07f, 0.12f, 0.85f)));
        // A click on the caption is not caught by its background.
        tag.GetComponent<Image>()!.raycastTarget = false;
        tag.At(0, 1, x, y, 84, 26);
        FullLabel(name, tag, text, 19, Ink).gameObject.Fill(2, 1, 2, 1);
    }

    /// <summary>One statistics card per truck: its real figures as bars and numbers.</summary>
    private static GameObject BuildStats(GameObject canvas, Content.TruckModel[] models)
    {
        // setStats shows the child whose index equals the truck number, so this object may hold
        // nothing but the cards, in model order.
        var stats = Ui("Stats", canvas).At(0, 0, 245, 175, 430, 240);
        // The maxima need a full pass over the models before the first card is drawn, because the
        // bars are relative to the whole line-up.
        float fastest = 0, slowestTo90 = 0, heaviest = 0;
        var all = new Content.TruckStats[models.Length];
        for (int i = 0; i < all.Length; i++)
        {
            all[i] = models[i].Stats;
            fastest = MathF.Max(fastest, all[i].TopSpeedKmh);
            slowestTo90 = MathF.Max(slowestTo90, all[i].SecondsTo90Percent);
            heaviest = MathF.Max(heaviest, all[i].MassKg);
        }
        for (int i = 0; i < all.Length; i++)
        {
            var s = all[i];
            var card = Panel("Stats " + i, stats, DarkPanel()).Fill();
            Entrance(card);
            Label("StatsName", card, s.Name.ToUpperInvariant(), 28, Gold, TextAnchor.MiddleLeft, outline: true).gameObject.At(0, 1, 205, -28, 380, 36);
            // Keeps the figures the same in every system language, for example 4,500 with a comma.
            var c = CultureInfo.InvariantCulture;
            // The maxima are floored at 1 so that zero figures cannot divide by zero. Acceleration
            // uses 1.1 minus the time ratio: if the slowest truck takes 10 s, it gets 0.1 and a 5
            // s truck gets 0.6.
            Bar(card, 0, "TOP SPEED", s.TopSpeedKmh / MathF.Max(1, fastest), s.TopSpeedKmh.ToString("0", c) + " KM/H");
            // Quicker trucks take fewer seconds, so the bar grows as the time shrinks.
            Bar(card, 1, "ACCELERATION", 1.1f - s.SecondsTo90Percent / MathF.Max(1, slowestTo90), s.SecondsTo90Percent.ToString("0.0", c) + " S");
            // Handling and armour are already shares from 0 to 1, so they are drawn as they are
            // and not measured against the other trucks.
            Bar(card, 2, "HANDLING", s.Handling, (s.Handling * 100).ToString("0", c) + " %");
            Bar(card, 3, "ARMOUR", s.Armour, (s.Armour * 100).ToString("0", c) + " %");
            Label("StatsMass", card, "MASS " + s.MassKg.ToString("N0", c) + " KG", 20, Muted, TextAnchor.MiddleLeft).gameObject.At(0, 0, 205, 20, 380, 26);
            card.SetActive(i == 0);
        }
        return stats;
    }

    private static void Bar(GameObject card, int row, string name, float share, string value)
    {
        // Rows run from -70 down to -184 for row 3. A fifth would land at -222, on top of the mass
        // line near the bottom of the 240 high card.
        float y = -70 - row * 38;
        Label("Stat " + name, card, name, 19, Muted, TextAnchor.MiddleLeft).gameObject.At(0, 1, 92, y, 164, 26);
        var track = Panel("Bar " + name, card, Sprite.Panel(6, new Color(0.1f, 0.12f, 0.18f), new Color(0.06f, 0.07f, 0.1f))).At(0, 1, 250, y, 130, 16);
        var fill = Ui("Fill", track).Fill(2, 2, 2, 2);
        fill.AddComponent<Image>(i =>
        {
            i.sprite = Sprite.Solid();
            i.color = new Color(1f, 0.68f, 0.15f);
            i.type = ImageType.Filled;
            i.fillMethod = FillMethod.Horizontal;
            // The lower limit leaves a sliver visible for the weakest value, and the upper one
            // catches acceleration shares, which can reach almost 1.1. The number beside the bar
            // is not clamped.
            i.fillAmount = Math.Clamp(share, 0.05f, 1f);
            i.raycastTarget = false;
        });
        Label("Value " + name, card, value, 19, Ink, TextAnchor.MiddleRight).gameObject.At(1, 1, -58, y, 100, 26);
    }
}
