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
    /// <summary>The directory version the client's room list shows once what was sent arrives.</summary>
    public long LobbyVersionSent = -1;
    /// <summary>A whole list being sent page by page, the next page and the version it shows.</summary>
    public IReadOnlyList<RoomListing>? Pages;
    public int NextPage;
    public long PagesVersion;
    /// <summary>Bytes of room list a lobby client may be sent per second.</summary>
    public readonly TokenBucket LobbyBytes = new(o.LobbyBytesPerSecond, o.LobbyBytesPerSecond * 2);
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

    public void LeaveLobby()
    {
        InLobby = false;
        Pages = null;
    }

    public PlayerInfo Info => new(Actor, Nickname, new PropertyTable(Properties));
}
