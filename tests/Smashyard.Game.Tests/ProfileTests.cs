/*
 * Checks the player's stored values and the run-time state built from them: level counters, on/off
 * switches, the quality preset, the back stack and the quit key. Each test makes its own TestGame,
 * writes stored values with SetInt before the code that reads them runs, and then acts through Do.
 * Constant looks global but belongs to one game, so it has to be read and written inside that
 * game's Do. Tests that need the seeded counters call Boot first; the others work on the state of
 * a game not yet booted.
 */
using Smashyard.Testing;

namespace Smashyard.Game.Tests;

public class ProfileTests
{
    /// <summary>
    /// With no stored level the boot has to write 1. Stored levels 20 and 23 stay as they are and
    /// give block positions 0 and 3, so the position has started over by level 20.
    /// </summary>
    [Theory]
    [InlineData(null, 1, 1)]
    [InlineData(20, 20, 0)]
    [InlineData(23, 23, 3)]
    public void BootSeedsTheLevelCountersThenOpensTheMainMenu(int? storedLevel, int expectedLevel, int expectedBlockPosition)
    {
        using var g = new TestGame();
        if (storedLevel is int stored) g.SetInt("Level", stored);
        // A value other than 1, to show that seeding fills in missing counters without overwriting
        // a stored one.
        g.SetInt("LevelStunt", 4);

        g.Boot();
        // After 0.05 s the boot scene must still be up; the menu then has another 0.2 s to appear.
        g.RunSeconds(0.05f);
        Assert.Equal("Boot", g.ActiveScene);
        Assert.True(g.RunUntil(() => g.ActiveScene == "MainMenu", 0.2f));

        Assert.Equal(expectedLevel, g.GetInt("Level"));
        Assert.Equal(4, g.GetInt("LevelStunt"));
        // None of these three keys was stored, so the 1 in each comes from the boot.
        Assert.Equal(new[] { 1, 1, 1 }, new[] { "deadlyUnlockedLevels", "LevelTugOfWar", "LevelRaceMode" }.Select(k => g.GetInt(k)));
        g.Do(() =>
        {
            Assert.Equal(expectedLevel, Constant.currentLevel);
            Assert.Equal(1, Constant.currentLevelDeadly);
            Assert.Equal(4, Constant.currentLevelStunt);
            Assert.Equal(1, Constant.currentLevelTugOfWar);
            Assert.Equal(1, Constant.currentLeveRaceMode);
            Assert.Equal(expectedBlockPosition, Constant.NumberOfLeveUnlock);
        });
        // These objects must still be found after the main menu has replaced the boot scene.
        foreach (var survivor in new[] { "GameState", "SoundManager", "AdController", "BigBannerAd" })
            Assert.NotNull(g.Find(survivor));
    }

    /// <summary>
    /// A level opened in the menu (coins or a video) moves the mode's copy on and the store with it; the deadly
    /// store counts up from what it holds. The stunt and race grids sell no levels, so nothing changes there.
    /// </summary>
    [Theory]
    [InlineData(GameModeKind.Derby, Constant.level, 4, 5, 5)]
    [InlineData(GameModeKind.Deadly, Constant.deadlyUnlockedLevels, 6, 7, 7)]
    [InlineData(GameModeKind.TugOfWar, Constant.levelTugOfWar, 2, 3, 3)]
    [InlineData(GameModeKind.Race, Constant.levelRaceMode, 3, 3, 3)]
    public void ALevelOpenedInTheMenuMovesTheCopyAndTheStoreTogether(GameModeKind kind, string key, int before, int copyAfter, int storedAfter)
    {
        // In the Deadly row, 6 is stored, the boot copies it to currentLevelDeadly, and
        // OpenNextLevel brings both to 7. The Race row starts at 3 and must still show 3 in both
        // places.
        using var g = new TestGame();
        g.SetInt(key, before);
        g.Boot();
        Assert.True(g.RunUntil(() => g.ActiveScene == "MainMenu", 0.5f));
        // Reads Constant, so it is handed to g.Do and not called directly. The last arm stands for
        // Race.
        int Copy() => kind switch
        {
            GameModeKind.Derby => Constant.currentLevel,
            GameModeKind.Deadly => Constant.currentLevelDeadly,
            GameModeKind.TugOfWar => Constant.currentLevelTugOfWar,
            _ => Constant.currentLeveRaceMode,
        };
        Assert.Equal(before, g.Do(Copy));
        g.Do(() => Progress.OpenNextLevel(kind));
        Assert.Equal((copyAfter, storedAfter), (g.Do(Copy), g.GetInt(key)));
    }

    [Fact]
    public void SharedRunTimeStateBelongsToOneGame()
    {
        // Both games are alive at once, and b is read only after a has written, so any shared
        // field would show a's values in b.
        using var a = new TestGame();
        using var b = new TestGame();
        a.Do(() =>
        {
            Constant.Selected_Level = 7;
            Constant.CurrentScene = Constant.RaceModeScreen;
            Constant.IsTugOfWarMode = true;
            Constant.currentLevel = 12;
        });
        b.Do(() =>
        {
            // These are the values before any boot. The deadly counter is 0 here, while the boot
            // test above finds 1.
            Assert.Equal((1, 0, 1, 1, 1, 1, 0), (Constant.currentLevel, Constant.currentLevelDeadly, Constant.currentLevelStunt,
                Constant.currentLevelTugOfWar, Constant.currentLeveRaceMode, Constant.NumberOfLeveUnlock, Constant.Selected_Level));
            Assert.Null(Constant.CurrentScene);
            Assert.False(Constant.isDeadlyMode || Constant.isStuntMode || Constant.IsTugOfWarMode || Constant.IsDerbyRaceMode || Constant.Isnext);
        });
        // Running b must not have reset what a holds.
        Assert.Equal(7, a.Do(() => Constant.Selected_Level));
    }

    /// <summary>
    /// Only a stored 1 reads as on; 2, -1 and a missing key all read as off.
    /// </summary>
    [Theory]
    [InlineData("Sound", null, false)]
    [InlineData("Sound", 1, true)]
    [InlineData("Sound", 2, false)]
    [InlineData("MenuMusic", 1, true)]
    [InlineData("MenuMusic", 2, false)]
    [InlineData("RateUs", 1, true)]
    [InlineData("RateUs", -1, false)]
    public void StatusSwitchesCountOnlyAStoredOne(string key, int? stored, bool expected)
    {
        using var g = new TestGame();
        if (stored is int v) g.SetInt(key, v);
        var (get, set) = Status(key);
        Assert.Equal(expected, g.Do(get));

        g.Do(() => set(true));
        // The fallback -9 is neither 1 nor 0, so a setter that stored nothing would fail here and
        // two lines below.
        Assert.Equal(1, g.GetInt(key, -9));
        g.Do(() => set(false));
        Assert.Equal(0, g.GetInt(key, -9));
        Assert.False(g.Do(get));
    }

    private static (Func<bool> Get, Action<bool> Set) Status(string key) => key switch
    {
        "Sound" => (Constant.GetSoundStatus, Constant.SetSoundStatus),
        "MenuMusic" => (Constant.GetMusicStatus, Constant.SetMusicStatus),
        _ => (Constant.GetRateUsStatus, Constant.SetRateUsStatus),
    };

    /// <summary>
    /// Despite its name, the setter adds its argument to the counter: 5 becomes 6. A missing
    /// counter counts as 1, so adding one stores 2.
    /// </summary>
    [Theory]
    [InlineData(null, 1, 2)]
    [InlineData(5, 5, 6)]
    public void DeadlyCounterReadsOneWhenAbsentAndAddsToWhatIsStored(int? stored, int read, int afterAddingOne)
    {
        using var g = new TestGame();
        if (stored is int v) g.SetInt("deadlyUnlockedLevels", v);
        Assert.Equal(read, g.Do(Constant.getDeadlyUnlockedLevels));
        g.Do(() => Constant.setDeadlyUnlockedLevels(1));
        Assert.Equal(afterAddingOne, g.GetInt("deadlyUnlockedLevels"));
    }

    /// <summary>
    /// The rows at 2047 and 2048 pin the step: preset 1 below 2048 MB, preset 4 from there on.
    /// </summary>
    [Theory]
    [InlineData(512, 1)]
    [InlineData(2047, 1)]
    [InlineData(2048, 4)]
    [InlineData(16384, 4)]
    public void QualityPresetFollowsSystemMemory(int megabytes, int preset)
    {
        using var g = new TestGame();
        // Has to be set before Boot, after which the preset is already chosen.
        g.Context.Application.SystemMemoryOverride = megabytes;
        g.Boot();
        Assert.Equal(preset, g.Context.Quality.Level);
        Assert.True(g.Context.Quality.ExpensiveChangesApplied);
        Assert.Equal(megabytes, g.FindOrFail("QualityHandler").GetComponent<QualityHandler>()!.deviceMem);
    }

    /// <summary>
    /// Pop on an empty stack returns null, where .NET's own Stack would throw, and leaves the count
    /// at 0.
    /// </summary>
    [Fact]
    public void BackStackPopsLastOpenedFirstAndNothingWhenEmpty()
    {
        using var g = new TestGame();
        g.Do(() =>
        {
            var settings = new GameObject("Setting");
            var modes = new GameObject("ModeSelection");
            BackStack.stack.Push(settings);
            BackStack.stack.Push(modes);
            Assert.Same(modes, BackStack.stack.Pop());
            Assert.Same(settings, BackStack.stack.Pop());
            Assert.Null(BackStack.stack.Pop());
            Assert.Equal(0, BackStack.stack.Count);

            BackStack.stack.Push(settings);
            BackStack.stack.Clear();
            Assert.Null(BackStack.stack.Pop());
        });
    }

    [Fact]
    public void BackKeyQuits()
    {
        // The game's own scenes are left out, and a scene holding just the quit component is
        // registered instead. The half second without a key shows that the request comes from
        // Escape alone.
        using var g = new TestGame(install: false);
        g.Context.Scenes.Register("S", _ => new GameObject("Quitter").AddComponent<QuitOnEscapeOrBack>());
        g.LoadScene("S");
        g.RunSeconds(0.5f);
        Assert.False(g.Loop.QuitRequested);
        g.Key(KeyCode.Escape);
        Assert.True(g.Loop.QuitRequested);
    }
}
