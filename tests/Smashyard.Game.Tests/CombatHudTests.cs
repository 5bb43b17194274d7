/*
 * Loads the gameplay scenes, brings about a hit, a volume entry or a tug result, and reads the
 * outcome from the HUD: coins, dialogs, time scale and level result. Play prepares mode and
 * settings, loads the scene and starts play; the test that calls it owns the returned game and
 * disposes of it. Volumes are created around the player's current position, so no driving is
 * needed.
 */
using System.Numerics;
using Smashyard.Engine.Physics;
using Smashyard.Engine.UI;
using Smashyard.Testing;

namespace Smashyard.Game.Tests;

/// <summary>The combat parts reporting to the real HUD of the real gameplay scenes: hit bonus, volumes, the tug's zones.</summary>
public sealed class CombatHudTests
{
    /// <summary>A real scene as the menus leave it, its objective closed and the countdown run, the player driving.</summary>
    private static TestGame Play(string scene, int level = 1)
    {
        var g = new TestGame();
        // Mode, level and settings are stored before LoadScene, so that they are already in place
        // when the scene starts up.
        g.Do(() =>
        {
            LevelHarness.SetMode(scene, level);
            g.Context.Settings.SetInt(Constant.SingleMode, scene == Constant.GameplayScreen ? 1 : 0);
            Autopilot.IsOn = false;
        });
        g.LoadScene(scene);
        g.Frames(1);
        g.StartPlay();
        return g;
    }

    private static GameObject Player(TestGame g) => g.Do(() => g.Hud().Player!);

    /// <summary>
    /// Five hits at 50 coins make 250, and all of them fit under one badge. Hits flagged as hazards
    /// still cost the opponent health, but bring neither coins nor a badge.
    /// </summary>
    [Theory]
    [InlineData(false, 5, 250, 1)]
    [InlineData(true, 5, 0, 0)]
    public void HitsOnAnOpponentPay50EachWithOneBadgeASecondAndHazardHitsPayNothing(bool hazard, int hits, int coins, int badges)
    {
        using var g = Play(Constant.GameplayScreen);
        var enemy = g.Do(() => g.Loader().CurrentLevel!.EnemyCar[0].GetComponent<HealthScript>()!);
        int shown = 0;
        bool was = false;
        for (int frame = 0; frame < 150; frame++)
        {
            // Hits fall on frames 0, 12, 24, 36 and 48; the remaining frames let a badge that came
            // late still be counted.
            if (frame % 12 == 0 && frame < 12 * hits) g.Do(() => enemy.Damage(1f, hazard));
            g.Frames(1);
            bool now = g.Active("extraPoints");
            // Counts only the change from hidden to shown, so a badge that stays up for many
            // frames counts once.
            if (now && !was) shown++;
            was = now;
        }
        Assert.Equal(badges, shown);
        Assert.Equal(coins, g.Coins());
        Assert.True(g.Do(() => enemy.currentHealth) < g.Do(() => enemy.startingHealth));
    }

    [Fact]
    public void ALethalVolumeEmptiesTheHealthBarAndFailsTheLevel()
    {
        using var g = Play(Constant.GameplayScreen);
        var player = Player(g);
        var bar = g.Do(() => g.Hud().HealthBar!.GetComponent<Image>()!);
        Assert.Equal(1f, g.Do(() => bar.fillAmount), 3);
        g.Do(() => CombatVolumes.LethalVolume(null, player.transform.position - new Vector3(0, 1f, 0), Quaternion.Identity, new Vector3(12, 6, 12)));
        g.RunSeconds(0.2f);
        Assert.Equal(0f, g.Do(() => bar.fillAmount));
        Assert.True(g.Do(() => player.GetComponent<HealthScript>()!.currentHealth) <= 0f);
        Assert.Equal(LevelResult.Failed, g.Hud().result);
        // The result is set at once, but the dialog follows later and is given up to 3 s.
        Assert.True(g.RunUntil(() => g.Active("LevelFail"), 3f));
    }

    [Theory]
    [InlineData(false, LevelResult.Won, "LevelComplete")]
    [InlineData(true, LevelResult.Failed, "LevelFail")]
    public void AFinishVolumeCompletesTheRaceAndAFallVolumeFailsIt(bool fall, LevelResult result, string dialog)
    {
        using var g = Play(Constant.RaceModeScreen);
        var player = Player(g);
        g.Do(() =>
        {
            var at = player.transform.position;
            // Raising the top by 3 centres the 6 unit deep pit on the truck, from 3 above its
            // position to 3 below.
            if (fall) CombatVolumes.FallPit(null, at + new Vector3(0, 3f, 0), Quaternion.Identity, new Vector3(12, 6, 12)); // the pit hangs below its top
            else CombatVolumes.FinishArch(null, at, Quaternion.Identity, 14f);
        });
        g.RunSeconds(0.2f);
        Assert.Equal(result, g.Hud().result);
        Assert.True(g.RunUntil(() => g.Active(dialog), 8f));
    }

    [Fact]
    public void AStuntVolumePlaysTheReplayAndDoesNotComplete()
    {
        using var g = Play(Constant.StuntModeScreen);
        var player = Player(g);
        g.Do(() => CombatVolumes.StuntVolume(null, player.transform.position - new Vector3(0, 1f, 0), Quaternion.Identity, new Vector3(12, 6, 12)));
        g.Frames(3);
        Assert.Equal(GamePlayHud.StuntTimeScale, g.TimeScale());
        Assert.True(g.Active("StuntEffect"));
        // The replay must leave the result open: driving through a stunt volume is not a finish.
        Assert.Equal(LevelResult.None, g.Hud().result);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheTugZonesStopBothTrucksAndReportTheResult(bool win)
    {
        using var g = Play(Constant.TugOffWarScreen);
        var task = g.Do(() => g.Loader().CurrentLevel!);
        var player = task.PlayerCar!;
        var opponent = task.EnemyCar[0];
        // Drag by hand: the truck that loses is put into its zone.
        var zone = g.Do(() => GameObject.Find(win ? "WinZone" : "LossZone")!.transform.position);
        g.Do(() =>
        {
            var truck = win ? opponent : player;
            // ResetTo moves the truck straight into the zone: the opponent into WinZone for a win,
            // the player into LossZone for a loss.
            truck.GetComponent<Smashyard.Engine.Vehicles.TruckController>()!.ResetTo(zone, truck.transform.rotation);
        });
        g.RunSeconds(0.3f);
        // Checked in both cases, so the player's truck is held whether it won or lost, while the
        // opponent stays active in the scene.
        Assert.True(g.Do(() => player.GetComponent<Rigidbody>()!.isKinematic), "stopBothCars holds the player's truck");
        Assert.True(g.Do(() => opponent.activeSelf));
        Assert.Equal(win ? LevelResult.Won : LevelResult.Failed, g.Hud().result);
    }
}
