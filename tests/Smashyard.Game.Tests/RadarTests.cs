/*
 * Checks the radar in two set-ups: a bare RadarSystem on a chosen screen size, and the level radar
 * made by PlayerRadar.AddTo or found in a real level. Scene builds the game, the player and the
 * radar and runs one frame; a test then places opponents, runs another frame and reads back the
 * GUI texture commands through Drawn. Positions are checked in pixels from the radar's corner,
 * inposition, and its Size. Everything that touches game objects goes through the game's Do, and a
 * drawing check needs a frame between the change and the reading. The last two tests play real
 * levels to check when the radar shows and how the heading-up option reaches it.
 */
using System.Numerics;
using Smashyard.Engine.UI;
using Smashyard.Testing;

namespace Smashyard.Game.Tests;

public sealed class RadarTests
{
    /// <summary>
    /// Shared by the bare-radar tests, so that Drawn can pick the opponents' blips out of the
    /// commands by comparing sprites.
    /// </summary>
    private static readonly Sprite Blip = Sprite.Circle(Color.red, 16);

    /// <summary>A player object with a radar of the component's defaults (blips of 16 pixels), on a screen of the given size.</summary>
    private static (TestGame Game, GameObject Player, RadarSystem Radar) Scene(int w, int h, Action<RadarSystem>? setup = null, bool helper = false)
    {
        // The screen size is set before the radar is made, because Size, Scale and inposition are
        // worked out from it.
        var t = new TestGame();
        t.Host.ScreenWidth = w;
        t.Host.ScreenHeight = h;
        var (player, radar) = t.Do(() =>
        {
            var p = new GameObject("Player") { tag = "Player" };
            // With helper true the level's own set-up is used as it is and the setup callback is
            // not called; the tag and the blip sprite are given only to the bare radar.
            var r = helper ? PlayerRadar.AddTo(p) : p.AddComponent<RadarSystem>(r =>
            {
                r.EnemyTag = new[] { "Enemy" };
                r.Navtexture = new Sprite?[] { Blip };
                setup?.Invoke(r);
            });
            return (p, r);
        });
        // Tests read Size, Scale and inposition straight after this method returns, so the radar
        // must have had a frame to work them out.
        t.Frames(1);
        return (t, player, radar);
    }

    private static GameObject Enemy(TestGame t, Vector3 at) => t.Do(() =>
    {
        var e = new GameObject("Opponent") { tag = "Enemy" };
        e.transform.position = at;
        return e;
    });

    /// <summary>
    /// Pixel positions come out of float scaling and rotation, so they are compared to within a
    /// hundredth.
    /// </summary>
    private static void Near(float expected, float actual) => Assert.InRange(actual, expected - 0.01f, expected + 0.01f);

    /// <summary>
    /// The command list holds the latest GUI pass only: the sweep test finds a single sweep command
    /// even after three more frames. A count here is therefore the number of times the sprite is on
    /// screen now.
    /// </summary>
    private static List<GuiCommand> Drawn(TestGame t, Sprite sprite) =>
        t.Context.Gui.Commands.Where(c => c.kind == GuiCommandKind.Texture && c.sprite == sprite).ToList();

    /// <summary>
    /// Columns are width, height, alignment and the expected corner. Size is 400 × 1280 / 640 =
    /// 800, so a right edge starts at 1280 - 800 = 480, a bottom edge at 720 - 800 = -80 (the
    /// square is taller than the screen) and a centred one at 640 - 400 = 240. None uses the
    /// default offset (8.5, 221.4), scaled by width / 960 and height / 640.
    /// </summary>
    public static TheoryData<int, int, AlignmentOfRadar, float, float> Corners => new()
    {
        // 1280 × 720 with the defaults: Size 400 → 800
        { 1280, 720, AlignmentOfRadar.RightTop, 480f, 0f },
        { 1280, 720, AlignmentOfRadar.LeftTop, 0f, 0f },
        { 1280, 720, AlignmentOfRadar.LeftBot, 0f, -80f },
        { 1280, 720, AlignmentOfRadar.RightBot, 480f, -80f },
        { 1280, 720, AlignmentOfRadar.MiddleTop, 240f, 0f },
        { 1281, 720, AlignmentOfRadar.MiddleBot, 640f - 0.5f * 1281f * 400f / 640f, 720f - 1281f * 400f / 640f },   // W / 2 is a whole-number division
        { 960, 640, AlignmentOfRadar.None, 8.5f, 221.4f },
        { 1280, 720, AlignmentOfRadar.None, 1280f / 960f * 8.5f, 720f / 640f * 221.4f },
    };

    [Theory]
    [MemberData(nameof(Corners))]
    public void TheRadarAdaptsToTheScreenAndSitsWhereItsAlignmentSays(int w, int h, AlignmentOfRadar align, float x, float y)
    {
        // The alignment goes in through the setup callback, so it is in place before the first
        // frame works out the corner.
        var (t, _, radar) = Scene(w, h, r => r.PositionAlignment = align);
        using (t)
        {
            Near(400f * w / 640f, radar.Size);
            Near(640f / w, radar.Scale);
            Near(x, radar.inposition.X);
            Near(y, radar.inposition.Y);
            // unanchored, the corner is also kept as the offset
            if (align == AlignmentOfRadar.None) Assert.Equal(radar.inposition, radar.PositionOffset);
        }
    }

    /// <summary>
    /// The two axes scale separately: 96 × 1280 / 960 = 128 across and 64 × 720 / 640 = 72 down.
    /// </summary>
    [Fact]
    public void TheOffsetIsScaledFromA960By640Screen()
    {
        var (t, _, radar) = Scene(1280, 720, r => { r.PositionAlignment = AlignmentOfRadar.LeftTop; r.PositionOffset = new Vector2(96, 64); });
        using (t)
        {
            Near(128f, radar.inposition.X);
            Near(72f, radar.inposition.Y);
        }
    }

    /// <summary>
    /// The range test includes its limit. Changing it to a strict comparison would fail the first
    /// row.
    /// </summary>
    [Theory]
    [InlineData(50f, true)]     // exactly Distance × Scale (100 × 0.5) away
    [InlineData(50.01f, false)]
    public void AnOpponentExactlyAtTheRangeIsDrawn(float distance, bool drawn)
    {
        var (t, _, _) = Scene(1280, 720);
        using (t)
        {
            // The player stays at the origin, so the opponent's coordinate is its distance.
            Enemy(t, new Vector3(0, 0, -distance));
            t.Frames(1);
            Assert.Equal(drawn ? 1 : 0, Drawn(t, Blip).Count);
        }
    }

    [Fact]
    public void NorthIsUpAndEastIsRightWithoutMapRotationAndTheMarkerTurnsWithTheHeading()
    {
        var (t, player, radar) = Scene(1280, 720, r => r.NavCompass = Sprite.Circle(Color.white, 24));
        using (t)
        {
            Enemy(t, new Vector3(0, 0, -20));   // north: the way an unturned object faces
            Enemy(t, new Vector3(20, 0, 0));    // east
            // the player turned a quarter to the right: heading east
            t.Do(() => player.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2));
            t.Frames(1);
            var centre = radar.inposition + new Vector2(radar.Size / 2);
            var blips = Drawn(t, Blip).Select(c => c.drawnCentre).ToList();
            Assert.Equal(2, blips.Count);
            // 20 world units at 0.5 world units a pixel
            Assert.Contains(blips, b => MathF.Abs(b.X - centre.X) < 0.01f && MathF.Abs(b.Y - (centre.Y - 40)) < 0.01f);
            // The player faces east by now, yet the eastern blip is still to the right: without
            // MapRotation the heading turns the marker and not the blips.
            Assert.Contains(blips, b => MathF.Abs(b.X - (centre.X + 40)) < 0.01f && MathF.Abs(b.Y - centre.Y) < 0.01f);
            var marker = Drawn(t, radar.NavCompass!).Single();
            Near(90f, marker.rotation);
            Near(centre.X, marker.drawnCentre.X);
        }
    }

    [Fact]
    public void WithMapRotationTheHeadingIsUp()
    {
        // Same scene and same quarter turn as the north-up test, but now the blips turn and the
        // heading points up.
        var (t, player, radar) = Scene(1280, 720, r => r.MapRotation = true);
        using (t)
        {
            Enemy(t, new Vector3(20, 0, 0));
            // An unturned object faces -Z; a turn of -90 degrees about Y takes that to +X, which
            // is where the opponent stands.
            t.Do(() => player.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2));
            t.Frames(1);
            var centre = radar.inposition + new Vector2(radar.Size / 2);
            var ahead = Drawn(t, Blip).Single().drawnCentre;
            Near(centre.X, ahead.X);
            // Straight ahead is up, and screen Y grows downwards, so 20 units at 0.5 units a pixel
            // put the blip 40 pixels above the centre.
            Near(centre.Y - 40, ahead.Y);
        }
    }

    /// <summary>
    /// The zero ends as exactly 1, not as the 640 / 1280 = 0.5 that the default gives on this
    /// screen. One world unit is then one pixel, so 30 units east is 30 pixels right.
    /// </summary>
    [Fact]
    public void AScaleOfZeroIsTakenAsOne()
    {
        var (t, _, radar) = Scene(1280, 720, r => r.Scale = 0f);
        using (t)
        {
            Enemy(t, new Vector3(30, 0, 0));
            t.Frames(1);
            Assert.Equal(1f, radar.Scale);
            var centre = radar.inposition + new Vector2(radar.Size / 2);
            Near(centre.X + 30f, Drawn(t, Blip).Single().drawnCentre.X);
        }
    }

    [Theory]
    [InlineData(67f, true)]
    [InlineData(67.5f, false)]   // in range (80), but its blip would cross the scope's edge
    public void TheLevelRadarIs200PixelsOnA1280WindowAndDrawsOnlyBlipsThatFit(float distance, bool drawn)
    {
        var (t, _, radar) = Scene(1280, 720, helper: true);
        using (t)
        {
            Near(200f, radar.Size);
            Near(80f, radar.Distance * radar.Scale);
            Near(16f, radar.inposition.X);           // 12 reference pixels from the left
            // The margin below is 12 reference pixels too, scaled by height: 12 × 720 / 640 =
            // 13.5, while the left one is 12 × 1280 / 960 = 16.
            Near(720f - 200f - 13.5f, radar.inposition.Y);
            Enemy(t, new Vector3(distance, 0, 0));
            t.Frames(1);
            var art = t.Do(() => RadarArt.Current);
            Assert.Equal(drawn ? 1 : 0, t.Do(() => Drawn(t, art.EnemyBlip).Count));
            Assert.Single(Drawn(t, art.Background));
            Assert.Single(Drawn(t, art.PlayerMarker));
            Assert.Single(Drawn(t, art.Sweep));
        }
    }

    [Fact]
    public void TheSweepTurnsADegreeEachPassAndASwitchedOffOrDestroyedRadarDrawsNothing()
    {
        // The scene holds nothing else that draws, so an empty command list means that the radar
        // itself is silent.
        var (t, _, radar) = Scene(1280, 720, helper: true);
        using (t)
        {
            var sweep = t.Do(() => RadarArt.Current.Sweep);
            float first = Drawn(t, sweep).Single().rotation;
            t.Frames(3);
            // Three frames after the first reading the sweep has turned three degrees: the step is
            // per drawn pass, not per second.
            Near(first + 3f, Drawn(t, sweep).Single().rotation);

            t.Do(() => RadarSystem.SetEnabledInScene(false));
            t.Frames(1);
            Assert.Empty(t.Context.Gui.Commands);
            t.Do(() => RadarSystem.SetEnabledInScene(true));
            t.Frames(1);
            Assert.NotEmpty(t.Context.Gui.Commands);

            t.Do(RadarSystem.DestroyInScene);
            t.Frames(2);
            Assert.Empty(t.Context.Gui.Commands);
            // After destruction Current must read as null, which lets other code tell that no
            // radar is left.
            Assert.Null(t.Do(() => RadarSystem.Current));
            t.Do(RadarSystem.DestroyInScene);   // nothing left to destroy: skipped
        }
    }

    /// <summary>
    /// The radar is drawn over every canvas, so it must stand aside for what covers the HUD: the objective and
    /// the countdown before play, a full-screen rewarded video, the pause dialog and the result.
    /// </summary>
    [Fact]
    public void TheLevelRadarShowsOnlyWithThePlayHudAndNeverOverAFullScreenAdOrDialog()
    {
        var (g, ads, sdk) = Boots.ToMainMenuWithAds();
        using var _ = g;
        // The mode and level are chosen before the scene loads, since loading builds the level
        // from them.
        g.Do(() => LevelHarness.SetMode(Constant.GameplayScreen, 1));
        g.LoadScene(Constant.GameplayScreen);
        g.Frames(1);
        var scope = g.Do(() => RadarArt.Current.Background);
        // This local function hides the class's Drawn, hence the qualified call. The scope's
        // background stands for the whole radar.
        bool Drawn() => RadarTests.Drawn(g, scope).Count > 0;

        Assert.True(g.Active("ObjectiveDialog"));
        Assert.False(Drawn());
        g.StartPlay();
        g.Frames(1);
        Assert.True(Drawn());

        // A level serves no interstitial; the rewarded video the player asks for covers the screen.
        Assert.True(g.RunUntil(() => g.Do(() => ads.ShowRewardedAd(null)), 2f));
        g.Frames(2);
        Assert.True(g.Active("AdRewarded"));
        Assert.False(Drawn());
        g.Do(sdk.CloseRewarded);
        g.Frames(2);
        Assert.True(Drawn());

        g.Do(() => g.Hud().OnPausePressed());
        g.Frames(1);
        Assert.False(Drawn());
        g.Do(() => g.Hud().OnResumePressed());
        g.RunSeconds(1.1f);
        Assert.True(Drawn());

        // The result hides the HUD at once; the radar goes with it, before the result sequence removes it.
        g.Do(() => g.Hud().ShowLevelCompleteDialog());
        g.Frames(1);
        Assert.False(Drawn());
    }

    /// <summary>The options' heading-up tick turns the radar on screen at once and every radar after it.</summary>
    [Fact]
    public void TheHeadingUpChoiceInTheOptionsTurnsTheRadarNowAndInTheNextLevel()
    {
        using var g = LevelHarness.Open(Constant.DeadlyScreen, 1);
        g.WithPreferences();
        g.StartPlay();
        Assert.False(g.Do(() => RadarSystem.Current!.MapRotation));
        g.Press("PauseButton");
        g.Press("PauseOptionsButton");
        g.Do(() => g.FindOrFail("OptionsRadarToggle").GetComponent<Smashyard.Engine.UI.Toggle>()!.isOn = true);
        // No frame runs between the tick and this check, so the toggle must change the live radar
        // directly as well as store the choice.
        Assert.True(g.Do(() => RadarSystem.Current!.MapRotation));
        Assert.Equal(1, g.GetInt(RadarSystem.HeadingUpKey));
        // Loading the scene again makes a new level, and its radar has to start heading-up without
        // the option being touched again.
        g.LoadScene(Constant.DeadlyScreen);
        g.Frames(2);
        Assert.True(g.Do(() => RadarSystem.Current!.MapRotation));
    }
}
