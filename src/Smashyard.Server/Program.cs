using System.Globalization;
using System.Net;
using System.Reflection;
using System.Runtime.InteropServices;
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

Log($"Smashyard.Server {version}");
using var server = new RoomServer(new RoomServerOptions { BindAddress = bind, Port = port, Log = Log });
if (!server.Start()) return 1;

using var stop = new ManualResetEventSlim();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Set(); };
using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.Set(); });
stop.Wait();
Log($"stopping: {server.RoomCount} rooms, {server.ConnectedPeers} players connected");
server.Stop();
return 0;
