using Smashyard.Engine.Testing;
using Smashyard.Game.Content;

namespace Smashyard.Testing;

/// <summary>
/// The game's headless harness: the engine's <see cref="HeadlessGame"/> with the game's scene catalog installed,
/// so tests drive the real scenes from boot on. Its steps are kept and shown when a test fails, as the engine's are.
/// </summary>
public sealed class TestGame : HeadlessGame
{
    public TestGame(string? profileDir = null, int seed = 12345, float asyncLoadSeconds = 0.1f, IWallClock? clock = null, bool install = true, float? fixedDeltaTime = null)
        : base(profileDir, seed, asyncLoadSeconds, clock, fixedDeltaTime)
    {
        if (install) using (Context.Enter()) SceneCatalog.Install(Context);
    }

    /// <summary>Starts from the boot scene, as the program does.</summary>
    public void Boot() => LoadScene(SceneCatalog.BootScene);
}
