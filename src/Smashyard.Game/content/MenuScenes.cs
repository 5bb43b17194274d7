namespace Smashyard.Game.Content;

/// <summary>The main menu scene.</summary>
public static class MenuScenes
{
    public static void BuildMainMenu() => PlaceholderScene.Build("MainMenu");
}
