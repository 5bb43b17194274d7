using LiteNetLib;
using Smashyard.Net.Protocol;

namespace Smashyard.Net.Server;

/// <summary>One connected client.</summary>
internal sealed class Session(NetPeer peer, string nickname, RoomServerOptions o)
{
    public readonly NetPeer Peer = peer;
    public string Nickname = nickname;
    public bool InLobby;
    public string Lobby = "";
    public long LobbyVersionSent = -1;
    public ServerRoom? Room;
    public int Actor;
    public PropertyTable Properties = new();
    public double LastHitAccepted = double.NegativeInfinity;
    /// <summary>A join sent to the cluster awaits its answer.</summary>
    public bool AskingElsewhere;
    public readonly TokenBucket Operations = new(o.OperationsPerSecond, o.OperationBurst);
    public readonly TokenBucket States = new(o.StatesPerSecond, o.StateBurst);
    /// <summary>Kinds of refusal already logged for this peer; each is logged once.</summary>
    public readonly HashSet<string> Logged = new(StringComparer.Ordinal);

    public PlayerInfo Info => new(Actor, Nickname, new PropertyTable(Properties));
}
