using Smashyard.Engine;

namespace Smashyard.Game.Content;

/// <summary>
/// The scenes of the game in build order (0 boot, 1 "MainMenu", then "Loading" and the gameplay scenes)
/// and the templates that can be created by name.
/// </summary>
public static class SceneCatalog
{
    public const string BootScene = "Boot";
    /// <summary>Every widget of the UI toolkit on one screen (for development: --scene Gallery).</summary>
    public const string GalleryScene = "Gallery";

    public static readonly string[] GameplayScenes =
    {
        "GamePlay", "GamePlay 1", "GamePlay 2", "GamePlay FreeMode", "GamePlayStunt", "GamePlay tug of war", "GamePlayRace",
    };

    /// <summary>Registers every scene and template with a new game.</summary>
    public static void Install(GameContext ctx)
    {
        ctx.Scenes.Register(BootScene, _ => ProfileScenes.BuildBoot());
        ctx.Scenes.Register("MainMenu", _ => MainMenuScene.Build());
        ctx.Scenes.Register("Loading", _ => ProfileScenes.BuildLoading());
        foreach (var name in GameplayScenes)
        {
            string n = name;
            if (n == Constant.MultiplayScreen) ctx.Scenes.Register(n, _ => MultiplayerScene.Build());
            else ctx.Scenes.Register(n, _ => ArenaScenes.BuildGameplay(n));
        }
        ctx.Scenes.Register(ArenaScenes.TestArena, _ => ArenaScenes.BuildTestArena());
        ctx.Scenes.Register(GalleryScene, _ => MenuScenes.BuildGallery());
        ArenaScenes.RegisterTemplates(ctx.Templates);
        MultiplayerScene.RegisterTemplates(ctx.Templates);
    }
}
