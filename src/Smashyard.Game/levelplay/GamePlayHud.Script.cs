using Smashyard.Engine.Automation;

namespace Smashyard.Game;

/// <summary>The HUD's part in the game's automation scripts.</summary>
public sealed partial class GamePlayHud
{
    /// <summary>Registers `level-result win|fail`, which reports the level's end to the HUD as a wave controller or a volume does.</summary>
    public static void RegisterScriptCommands(GameContext ctx) =>
        ScriptCommandTable.Of(ctx).Register("level-result", 1, 1, args =>
        {
            var hud = instance;
            if (hud is null) return "no gameplay HUD in this scene";
            switch (args[0].ToLowerInvariant())
            {
                case "win": hud.ShowLevelCompleteDialog(); return null;
                case "fail": hud.ShowFailedDialog(); return null;
                default: return $"'{args[0]}' is neither win nor fail";
            }
        });
}
