using System.Collections;

namespace Smashyard.Game;

/// <summary>The boot object: seeds the level counters of the profile, then opens the main menu.</summary>
public sealed class GameState : Behaviour
{
    private static readonly WaitForSeconds bootDelay = new(0.1f);

    protected override void Awake()
    {
        Progress.SeedAtBoot();
    }

    protected override void Start()
    {
        StartCoroutine(OpenMainMenu());
        DontDestroyOnLoad(gameObject);
    }

    private static IEnumerator OpenMainMenu()
    {
        yield return bootDelay;
        SceneManager.LoadScene(Constant.HomeScreen);
    }
}
