using Smashyard.Engine.UI;
using Smashyard.Testing;

namespace Smashyard.Game.Tests;

/// <summary>Starts the game from the boot scene into the main menu and reaches into it the way a player does.</summary>
public static class MenuHarness
{
    /// <summary>A game on the main menu; <paramref name="setup"/> writes the profile before the menu starts.</summary>
    public static TestGame StartMenu(Action<TestGame>? setup = null, string? profileDir = null, IWallClock? clock = null, bool answerConsent = true, bool closeDailyReward = true, IAdProvider? ads = null, string? prefsPath = null)
    {
        var g = new TestGame(profileDir, clock: clock);
        if (prefsPath is not null)
            g.Host.Preferences = Smashyard.Engine.Raylib.DesktopOptions.Load(prefsPath, (_, text) => g.Context.Log.Write(LogLevel.Warning, text), new FixedClock(new DateTime(2026, 1, 1)));
        if (ads is not null) g.Do(() => AdServices.Provider = ads);
        g.Boot();
        if (!g.RunUntil(() => g.ActiveScene == "MainMenu", 2f)) throw new InvalidOperationException("the main menu did not open");
        if (setup is not null)
        {
            setup(g);
            g.LoadScene("MainMenu");
        }
        g.Frames(2);
        if (answerConsent && g.Find("ConsentDialog") is not null) g.Press("ConsentYesButton");
        // On a first run the daily reward opens by itself after 2 s.
        if (closeDailyReward && g.GetInt("IsfirsttimeReward") == 0 && g.RunUntil(() => g.Active("DailyRewardWindow"), 2.5f)) g.Press("DailyCloseButton");
        return g;
    }

    public static bool Active(this TestGame g, string name) => g.Find(name) is not null;

    public static bool Exists(this TestGame g, string name) => g.Do(() => g.Context.Objects.FindByNameIncludingInactive(name)) is not null;

    public static bool Interactable(this TestGame g, string name) =>
        g.Do(() => g.Context.Objects.FindByNameIncludingInactive(name)?.GetComponent<Button>()?.IsInteractable() ?? false);

    public static T Get<T>(this TestGame g, Func<T> read) => g.Do(read);

    /// <summary>Opens mode selection and one mode card.</summary>
    public static void OpenMode(this TestGame g, string card)
    {
        if (!g.Active("ModeSelection")) g.Press("PlayButton");
        g.Press(card);
        g.Frames(2);
    }

    public static int Coins(this TestGame g) => g.GetInt("Coins");
}
