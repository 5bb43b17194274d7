using System.Globalization;
using System.Net;
using System.Reflection;
using System.Runtime.InteropServices;
using Smashyard.Game;
using Smashyard.Net.Protocol;
using Smashyard.Net.Server;

// The dedicated room server: dotnet run --project src/Smashyard.Server -- --port N [--bind ADDRESS]
// the one version of Directory.Build.props, without the build's source revision
string version = typeof(RoomServer).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";
int port = NetInfo.DefaultPort;
var bind = IPAddress.Any;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--port" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int p) && p is > 0 and < 65536:
            port = p; i++; break;
        case "--bind" when i + 1 < args.Length && IPAddress.TryParse(args[i + 1], out var a):
            bind = a; i++; break;
        case "--version":
            Console.WriteLine($"Smashyard.Server {version}");
            return 0;
        case "--help" or "-h":
            Console.WriteLine($"usage: Smashyard.Server [--port N (default {NetInfo.DefaultPort})] [--bind ADDRESS (default 0.0.0.0)] [--version]");
            return 0;
        default:
            Console.Error.WriteLine($"unknown or incomplete option '{args[i]}' (see --help)");
            return 2;
    }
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

using var server = new RoomServer(new RoomServerOptions { BindAddress = bind, Port = port, Log = ServerLog, Rules = OnlineRoomRules.Create() });
// A taken port is the one line the server logged; nothing else is said for a server that never ran.
if (!server.Start()) return 1;

using var stop = new ManualResetEventSlim();
string why = "";
void StopOn(string signal) { why = signal; stop.Set(); }
Console.CancelKeyPress += (_, e) => { e.Cancel = true; StopOn("interrupt"); };
using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; StopOn("SIGTERM"); });
// A closed terminal sends SIGHUP; it stops the server as cleanly as SIGTERM, telling its players.
using var hup = PosixSignalRegistration.Create(PosixSignal.SIGHUP, c => { c.Cancel = true; StopOn("SIGHUP"); });
stop.Wait();
Log($"stopping on {why}: {server.RoomCount} rooms, {server.ConnectedPeers} players connected");
server.Stop();
return 0;
