using System.Globalization;
using System.Numerics;
using Smashyard.Engine.Physics;
using Smashyard.Engine.Replays;
using Smashyard.Game;
using Smashyard.Testing;

namespace Smashyard.DerbyDigest;

/// <summary>
/// Records a level played on autopilot, or plays a recording back, printing for every frame of the level one line
/// with a digest of every body in it (each bit of position, rotation and velocity), then the level's result.
/// record &lt;profile dir&gt; &lt;seed&gt; &lt;scene&gt; &lt;level&gt; (after 2 s of the development arena): also prints "file PATH" of the replay it kept.
/// replay &lt;profile dir&gt; &lt;file&gt;: prints "refused MESSAGE" when the file cannot be played.
/// </summary>
public static class LevelReplayDigest
{
    private const float Frame = 1f / 60f;
    private const int MaxFrames = 200 * 60, FramesAfterResult = 90;

    public static int Run(string[] args)
    {
        using var game = new TestGame(profileDir: args[1], seed: args[0] == "record" ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1);
        var output = new StringWriter(CultureInfo.InvariantCulture);
        int code = args[0] == "record" ? Record(game, args[3], int.Parse(args[4], CultureInfo.InvariantCulture), output) : Replay(game, args[2], output);
        Console.Out.Write(output.ToString());
        return code;
    }

    private static int Record(TestGame game, string scene, int level, StringWriter output)
    {
        var ctx = game.Context;
        var replays = game.Do(() => Replays.Of(ctx));
        // something else first, which the replay never sees: the level must start the same way whatever came before
        game.LoadScene(Smashyard.Game.Content.ArenaScenes.TestArena);
        game.RunSeconds(2f);
        AutopilotLevel.Open(game, scene, level);
        int after = -1;
        for (int f = 0; f < MaxFrames && after < FramesAfterResult; f++)
        {
            AutopilotLevel.PressPlay(game);
            game.Loop.Frame(Frame);
            output.WriteLine(Digest(game, f));
            if (after >= 0 || game.Do(() => GamePlayHud.instance?.result ?? LevelResult.None) != LevelResult.None) after++;
        }
        string result = Result(game);
        game.Do(() => replays.EndRecording());
        output.WriteLine("result " + result);
        output.WriteLine("file " + LevelReplays.List(ctx).Last());
        return 0;
    }

    private static int Replay(TestGame game, string file, StringWriter output)
    {
        var replay = Smashyard.Engine.Replays.Replay.Read(file, out string error);
        if (replay is null)
        {
            output.WriteLine("refused " + error);
            return 3;
        }
        game.Boot();
        if (!game.RunUntil(() => game.ActiveScene == Constant.HomeScreen, 10f)) throw new InvalidOperationException("the game did not boot to its menu");
        var player = new ReplayPlayer(replay);
        game.Do(() => player.Attach(game.Context));
        for (int f = 0; player.Step(game.Loop); f++) output.WriteLine(Digest(game, f));
        output.WriteLine("result " + Result(game));
        return 0;
    }

    private static string Result(TestGame game) => game.Do(() => GamePlayHud.instance?.result ?? LevelResult.None).ToString();

    private static string Digest(TestGame game, int frame) => game.Do(() =>
    {
        ulong h = 14695981039346656037UL;
        int n = 0;
        foreach (var rb in EngineObject.FindObjectsOfType<Rigidbody>())
        {
            n++;
            Mix(ref h, rb.position);
            Mix(ref h, new Vector3(rb.rotation.X, rb.rotation.Y, rb.rotation.Z));
            Mix(ref h, rb.velocity);
            Mix(ref h, rb.angularVelocity);
        }
        return string.Create(CultureInfo.InvariantCulture, $"{frame} {n} {h:x16}");
    });

    private static void Mix(ref ulong h, Vector3 v)
    {
        foreach (float x in new[] { v.X, v.Y, v.Z })
        {
            h ^= (uint)BitConverter.SingleToInt32Bits(x);
            h *= 1099511628211UL;
        }
    }
}
