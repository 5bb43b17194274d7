using System.Globalization;
using System.Net;
using System.Reflection;
using System.Runtime.InteropServices;
using Smashyard.Game;
using Smashyard.Net.Cluster;
using Smashyard.Net.Protocol;
using Smashyard.Net.Server;

// The dedicated room server: dotnet run --project src/Smashyard.Server -- --port N [--bind ADDRESS]
//   [--cluster redis=HOST:PORT --public-address HOST:PORT [--cluster-id NAME] [--silo-port N] [--create-on least-loaded]]

// the one version of Directory.Build.props, without the build's source revision
string version = typeof(RoomServer).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";
int port = NetInfo.DefaultPort;
var bind = IPAddress.Any;
string? redis = null, publicAddress = null, clusterId = "smashyard";
int siloPort = 11111;
bool leastLoaded = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--port" when i + 1 < args.Length && TryPort(args[i + 1], out int p):
            port = p; i++; break;
        case "--bind" when i + 1 < args.Length && IPAddress.TryParse(args[i + 1], out var a):
            bind = a; i++; break;
        case "--cluster" when i + 1 < args.Length && args[i + 1].StartsWith("redis=", StringComparison.Ordinal) && IsHostPort(args[i + 1][6..]):
            redis = args[i + 1][6..]; i++; break;
        case "--public-address" when i + 1 < args.Length && IsHostPort(args[i + 1]):
            publicAddress = args[i + 1]; i++; break;
        case "--cluster-id" when i + 1 < args.Length && args[i + 1].Length is > 0 and <= 64 && args[i + 1].All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.'):
            clusterId = args[i + 1]; i++; break;
        case "--silo-port" when i + 1 < args.Length && TryPort(args[i + 1], out int sp):
            siloPort = sp; i++; break;
        case "--create-on" when i + 1 < args.Length && args[i + 1] is "connected" or "least-loaded":
            leastLoaded = args[i + 1] == "least-loaded"; i++; break;
        case "--version":
            Console.WriteLine($"Smashyard.Server {version}");
            return 0;
        case "--help" or "-h":
            Console.WriteLine($"usage: Smashyard.Server [--port N (default {NetInfo.DefaultPort})] [--bind ADDRESS (default 0.0.0.0)] [--version]");
            Console.WriteLine("         [--cluster redis=HOST:PORT --public-address HOST:PORT [--cluster-id NAME (default smashyard)] [--silo-port N (default 11111)]");
            Console.WriteLine("          [--create-on connected|least-loaded (default connected)]]");
            return 0;
        default:
            Console.Error.WriteLine($"unknown or incomplete option '{args[i]}' (see --help)");
            return 2;
    }
}
if ((redis is null) != (publicAddress is null))
{
    Console.Error.WriteLine("--cluster and --public-address go together (the address is where other servers send clients)");
    return 2;
}

void Log(string line) => Console.WriteLine($"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff}Z {line}");

// The version is the first line of a server that runs; one that cannot listen says only that.
bool announced = false;
void Announce()
{
    if (announced) return;
    announced = true;
    Log($"Smashyard.Server {version}");
}
void ServerLog(string line)
{
    if (!line.StartsWith("cannot listen", StringComparison.Ordinal)) Announce();
    Log(line);
}

ClusterNode? node = null;
Func<double>? clock = null;
if (redis is not null)
{
    Announce();
    int colon = publicAddress!.LastIndexOf(':');
    try
    {
        node = await ClusterNode.StartAsync(new ClusterSettings
        {
            Redis = redis, ClusterId = clusterId, SiloPort = siloPort,
            PublicHost = publicAddress[..colon], PublicPort = int.Parse(publicAddress[(colon + 1)..], CultureInfo.InvariantCulture),
        }, Log);
    }
    catch (Exception e)
    {
        Log($"could not join cluster '{clusterId}' through redis {redis}: {e.Message}");
        return 1;
    }
    // every server of a cluster keeps the same time, so a room's start time means the same in every lobby
    clock = ClusterClock.Create();
}

using var server = new RoomServer(new RoomServerOptions
{
    BindAddress = bind, Port = port, Log = ServerLog, Rules = OnlineRoomRules.Create(),
    Clock = clock, Directory = node?.Directory, Cluster = node?.Directory, CreateOnLeastLoaded = leastLoaded && node is not null,
});
// A taken port is the one line the server logged; nothing else is said for a server that never ran.
if (!server.Start())
{
    if (node is not null) await node.DisposeAsync();
    return 1;
}
node?.Attach(server);

using var stop = new ManualResetEventSlim();
string why = "";
void StopOn(string signal) { why = signal; stop.Set(); }
Console.CancelKeyPress += (_, e) => { e.Cancel = true; StopOn("interrupt"); };
using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; StopOn("SIGTERM"); });
// A closed terminal sends SIGHUP; it stops the server as cleanly as SIGTERM, telling its players.
using var hup = PosixSignalRegistration.Create(PosixSignal.SIGHUP, c => { c.Cancel = true; StopOn("SIGHUP"); });
stop.Wait();
Log($"stopping on {why}: {server.RoomCount} rooms, {server.ConnectedPeers} players connected{(node is null ? "" : ", " + node.Describe())}");
server.Stop();
if (node is not null) await node.DisposeAsync();
return 0;

static bool TryPort(string s, out int port) =>
    int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is > 0 and < 65536;

static bool IsHostPort(string s)
{
    int colon = s.LastIndexOf(':');
    return colon > 0 && TryPort(s[(colon + 1)..], out _) && s[..colon].All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-');
}
