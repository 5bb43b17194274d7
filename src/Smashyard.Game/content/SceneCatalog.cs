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

    /// <summary>The gameplay scenes, one per game mode, in the modes' order.</summary>
    public static readonly string[] GameplayScenes = GameModes.All.Select(m => m.Scene).ToArray();

    /// <summary>Registers every scene and template with a new game.</summary>
    public static void Install(GameContext ctx)
    {
        ctx.Application.StoreWebBase = MenuLinks.StoreWebBase;
        ctx.Scenes.Register(BootScene, _ => ProfileScenes.BuildBoot());
        ctx.Scenes.Register(Constant.HomeScreen, _ => MainMenuScene.Build());
        ctx.Scenes.Register(Constant.LoadingScreen, _ => ProfileScenes.BuildLoading());
        foreach (var name in GameplayScenes)
        {
            string n = name;
            if (n == Constant.MultiplayScreen) ctx.Scenes.Register(n, _ => MultiplayerScene.Build());
            else ctx.Scenes.Register(n, _ => GameplaySceneRig.Build(n, LevelScenes.For(n)));
        }
        ctx.Scenes.Register(ArenaScenes.TestArena, _ => ArenaScenes.BuildTestArena());
        ctx.Scenes.Register(GalleryScene, _ => WidgetGallery.Build());
        ctx.Scenes.Register(CombatShowcase.SceneName, _ => CombatShowcase.BuildScene());
        ArenaScenes.RegisterTemplates(ctx.Templates);
        SurfaceTextures.Register(ctx.Textures);
        CombatHazards.RegisterTemplates(ctx.Templates);
        GamePlayHud.RegisterScriptCommands(ctx);
        Autopilot.RegisterScriptCommand(ctx);
        LevelReplays.Install(ctx);
        ctx.Scenes.Register(LevelPreview.SceneName, _ => LevelPreview.Build());
        LevelRoots.RegisterTemplates(ctx.Templates);
        MultiplayerScene.RegisterTemplates(ctx.Templates);
    }
}
