using System.Globalization;
using System.Numerics;
using System.Text;
using Smashyard.Engine.Physics;
using Smashyard.Engine.Vehicles;
using Smashyard.Game.Content;
using Smashyard.Testing;

// Runs a seeded headless derby for a number of frames and prints, for every frame, one line with every truck's
// position and velocity rounded to 1e-4. Two runs of the same build must print the same lines.
// Arguments: <profile dir> <frames> [seed] [trucks | scene name | pile] [exact].
// A number of trucks spawns that many AI trucks on the arena, each ramming the next; a scene name loads that
// scene as the game would and follows every truck in it; "pile" drops crates that sleep and are woken again.
// "record" and "replay" play a level to its end and back from its recording (see LevelReplayDigest).
// "exact" prints every bit of the state, rotations and spins too, for finding where two runs part.
if (args.Length >= 3 && args[0] is "record" or "replay") return Smashyard.DerbyDigest.LevelReplayDigest.Run(args);
if (args.Length < 2 || !int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int frames))
{
    Console.Error.WriteLine("usage: Smashyard.DerbyDigest <profile dir> <frames> [seed] [trucks | scene | pile] [exact]");
    return 2;
}
int seed = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1;
string what = args.Length > 3 ? args[3] : "12";
bool exact = args.Length > 4 && args[4] == "exact";

using var game = new TestGame(profileDir: args[0], seed: seed);
var bodies = new List<Rigidbody>();
if (what == "pile") game.Do(() =>
{
    // sixty crates: the first half falls into a heap and goes to sleep, the second half falls onto it and wakes it
    var ground = new GameObject("Ground");
    ground.transform.position = new Vector3(0, -0.5f, 0);
    ground.AddComponent<BoxCollider>(b => b.size = new Vector3(200, 1, 200));
    for (int i = 0; i < 60; i++)
    {
        var go = new GameObject("Crate" + i);
        go.transform.position = new Vector3((i % 8) * 1.1f, 1 + i / 8 * 1.2f + (i >= 30 ? 60f : 0f), (i % 3) * 0.3f);
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.velocity = new Vector3(i % 5 - 2, 0, i % 7 - 3);
        bodies.Add(rb);
    }
});
else if (int.TryParse(what, NumberStyles.Integer, CultureInfo.InvariantCulture, out int count)) game.Do(() => SpawnDerby(count));
else
{
    game.LoadScene(what);
    // the scene's trucks may come in over its first frames (the player's from its spawner)
    game.Frames(2);
    game.Do(() => bodies.AddRange(EngineObject.FindObjectsOfType<TruckController>().Select(t => t.body!)));
}

var line = new StringBuilder();
var output = new StringWriter(CultureInfo.InvariantCulture);
for (int f = 1; f <= frames; f++)
{
    game.Loop.Frame(1f / 60f);
    line.Clear().Append(f);
    foreach (var body in bodies)
    {
        Append(body.position);
        Append(body.velocity);
        if (!exact) continue;
        Append(new Vector3(body.rotation.X, body.rotation.Y, body.rotation.Z));
        Append(body.angularVelocity);
    }
    output.WriteLine(line);
}
Console.Out.Write(output.ToString());
return 0;

void SpawnDerby(int trucks)
{
    ArenaScenes.BuildArena();
    var arena = ArenaScenes.Arena;
    var drivers = new List<TruckController>();
    for (int i = 0; i < trucks; i++)
    {
        // the arena's starts, the player's then the opponents' ring, stacked in layers past the ring's size
        var at = i == 0 ? arena.PlayerSpawn : arena.OpponentSpawns[(i - 1) % arena.OpponentSpawns.Count];
        float layer = i == 0 ? 0 : (i - 1) / arena.OpponentSpawns.Count;
        var go = EngineObject.Instantiate(game.Context.Templates.Find(ArenaScenes.EnemyTemplateName(i % TruckModels.Count))!,
            at.Position + new Vector3(0, ArenaScenes.SpawnLift + layer * 3f, 0), at.Rotation);
        drivers.Add(go.GetComponent<TruckController>()!);
    }
    for (int i = 0; i < drivers.Count; i++) drivers[i].GetComponent<AiDriver>()!.SetTarget(drivers[(i + 1) % drivers.Count].transform);
    bodies.AddRange(drivers.Select(d => d.body!));
}

void Append(Vector3 v) => line.Append(CultureInfo.InvariantCulture, $" {Round(v.X)},{Round(v.Y)},{Round(v.Z)}");
string Round(float x) => exact ? BitConverter.SingleToInt32Bits(x).ToString("x8", CultureInfo.InvariantCulture)
    : Math.Round(x, 4).ToString("0.0000", CultureInfo.InvariantCulture);
