namespace Smashyard.Game.Content;

/// <summary>The boot scene and the loading scene.</summary>
public static class ProfileScenes
{
    public static void BuildBoot() => PlaceholderScene.Build("Boot");
    public static void BuildLoading() => PlaceholderScene.Build("Loading");
}
