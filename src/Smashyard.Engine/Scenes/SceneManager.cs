/*
 * Forwards each static call to the SceneManagerState of GameContext.Current, looked up anew every
 * time, so no scene state lives here and a load call only leaves a request there.
 */
namespace Smashyard.Engine.Scenes;

/// <summary>Scene changes of the running game.</summary>
public static class SceneManager
{
    private static SceneManagerState S => GameContext.Current.Scenes;
    public static void LoadScene(string name) => S.LoadScene(name);
    public static void LoadScene(int buildIndex) => S.LoadScene(buildIndex);
    public static AsyncOperation LoadSceneAsync(string name) => S.LoadSceneAsync(name);
    public static AsyncOperation LoadSceneAsync(int buildIndex) => S.LoadSceneAsync(buildIndex);
    public static Scene GetActiveScene() => S.Active;
    public static int sceneCountInBuildSettings => S.Count;
}
