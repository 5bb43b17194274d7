/*
 * Plays the lobby through automation scripts and checks that a typed nickname is cleaned, stored
 * and offered again. Run parses the script lines and steps the game frame by frame until the
 * script ends. The test starts two games one after the other on the same folder, so the name can
 * pass from one to the other only through what was saved there.
 */
using Smashyard.Engine.Automation;
using Smashyard.Engine.UI;
using Smashyard.Game;
using Smashyard.Testing;

namespace Smashyard.Net.Tests;

public class LobbyScriptTests
{
    private static ScriptRunner Run(TestGame g, params string[] lines)
    {
        var commands = ScriptParser.Parse(lines, out var error);
        Assert.Null(error);
        var runner = new ScriptRunner(g.Context, commands, TextWriter.Null, quitAtEnd: false);
        // At most 600 frames are run, so a script that never finishes cannot hang the test.
        // Callers read Failure from the returned runner.
        for (int i = 0; i < 600 && !runner.Finished; i++)
        {
            runner.BeforeFrame(TestGame.FrameTime);
            g.Frames(1);
        }
        return runner;
    }

    [Fact]
    public void AScriptTypesTheNicknameAsAPlayerWouldAndTheNextVisitOffersItAgain()
    {
        // A fresh folder for each run keeps a name saved by an earlier run from making the last
        // check pass.
        var dir = Path.Combine(Path.GetTempPath(), "smashyard-lobby-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var g = new TestGame(dir))
            {
                g.LoadScene("GamePlay 1");
                var r = Run(g, "type NicknameField   Zoë the 2nd  ", "wait 0.2");
                Assert.Null(r.Failure);
                Assert.Equal("Zoë the 2nd", g.Do(() => ConnectionManager.Instance!.PlayerName));
                Assert.Equal("script line 1: type Missing x: no input field called 'Missing'", Run(g, "type Missing x").Failure);
                g.Do(() => g.Context.Objects.FindByName("NicknameField")!.GetComponent<InputField>()!.DeactivateInputField());
                g.Frames(2);
            }
            using (var g = new TestGame(dir))
            {
                g.LoadScene("GamePlay 1");
                g.Frames(2);
                Assert.Equal("Zoë the 2nd", g.Do(() => g.Context.Objects.FindByName("NicknameField")!.GetComponent<InputField>()!.text));
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
