using Smashyard.Engine;

namespace Smashyard.Game.Content;

/// <summary>The derby arena, the gameplay scenes that stand on it, and the truck templates.</summary>
public static class ArenaScenes
{
    public const string TestArena = "TestArena";

    public static void BuildGameplay(string sceneName) => PlaceholderScene.Build(sceneName);
    public static void BuildTestArena() => PlaceholderScene.Build(TestArena);
    public static void RegisterTemplates(TemplateRegistry templates) { }
}
