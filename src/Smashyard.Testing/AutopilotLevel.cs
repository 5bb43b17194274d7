using Smashyard.Game;

namespace Smashyard.Testing;

/// <summary>A level played from the menu as a player plays it, with the autopilot driving from the objective's PLAY on.</summary>
public static class AutopilotLevel
{
    /// <summary>
    /// Boots to the menu, chooses the level as the menus do (a derby as single play) and asks for its scene, which is
    /// built in the next frame.
    /// </summary>
    public static void Open(TestGame game, string scene, int level)
    {
        game.Boot();
        if (!game.RunUntil(() => game.ActiveScene == Constant.HomeScreen, 10f)) throw new InvalidOperationException("the game did not boot to its menu");
        game.Do(() =>
        {
            var mode = GameModes.OfScene(scene) ?? throw new ArgumentException($"{scene} is not a level scene");
            new LevelChoice(mode, level).Apply();
            game.Context.Settings.SetInt(Constant.SingleMode, scene == Constant.GameplayScreen ? 1 : 0);
            game.Context.Scenes.LoadScene(scene);
        });
    }

    /// <summary>Before a frame: presses the objective's PLAY once it shows, and puts the autopilot on with it.</summary>
    public static void PressPlay(TestGame game) => game.Do(() =>
    {
        if (game.Context.UI.FindPressable("ObjectivePlayButton", out _) is not { } play) return;
        play.Press();
        Autopilot.IsOn = true;
    });
}
