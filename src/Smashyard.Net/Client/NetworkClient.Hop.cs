using Smashyard.Net.Protocol;

namespace Smashyard.Net.Client;

// A room held by another server of the cluster: the client moves to that server by itself and enters with the seat
// kept for it. The game sees one join: JoinedRoom when it worked, the join's failure event when it did not.
public sealed partial class NetworkClient
{
    /// <summary>A move under way: the join it serves, the seat, and the server to go back to if it fails.</summary>
    private sealed record Hop(MessageId Operation, string Room, string Seat, string OriginHost, int OriginPort)
    {
        public string? Failure;
    }

    private Hop? hop;
    /// <summary>The create under way, sent again as it was if a less loaded server is to take the room.</summary>
    private CreateRoomRequest? creating;

    /// <summary>The server the client is connected to (it changes when a join moves it to another one).</summary>
    public string ServerAddress => serverPort == 0 ? "" : $"{serverHost}:{serverPort}";

    private void OnRoomElsewhere(RoomElsewhereMessage m)
    {
        if (State != ClientState.Joining) return;
        if (hop is not null)
        {
            // sent on again from the server it moved to: stop here rather than go round the cluster
            FailedOnHop(new OperationFailedMessage(hop.Operation, FailureCode.NoRoomAvailable, $"{ServerAddress} sent the client on again"));
            return;
        }
        if (m.Operation == MessageId.CreateRoom && creating is null) return;
        log(m.Operation == MessageId.CreateRoom ? $"room '{m.Room}' goes to the less loaded {m.Host}:{m.Port}; moving there"
            : $"room '{m.Room}' is held by {m.Host}:{m.Port}; moving there");
        hop = new Hop(m.Operation, m.Room, m.Seat, serverHost, serverPort);
        Leave(ClientState.Joining);
        if (!ConnectTo(m.Host, m.Port)) return;
        State = ClientState.Joining;
    }

    /// <summary>Drops the current server without the game hearing of it (the move is one operation to the game).</summary>
    private void Leave(ClientState state)
    {
        var old = server;
        Reset(state);
        if (old is not null) manager.DisconnectPeer(old);
    }

    /// <summary>On the holder: enter with the seat. On the way back after a failure: tell the game the join failed.</summary>
    private bool WelcomedOnHop()
    {
        var h = hop;
        if (h is null) return false;
        if (h.Failure is null)
        {
            State = ClientState.Joining;
            if (h.Operation == MessageId.CreateRoom && creating is { } c) Send(w => c.Write(w));
            else Send(w => new JoinReservedRequest(h.Room, h.Seat).Write(w));
            return true;
        }
        hop = null;
        JoinFailedHere(h.Operation, FailureCode.NoSuchRoom, h.Failure);
        return true;
    }

    private void FailedOnHop(OperationFailedMessage m)
    {
        var h = hop!;
        hop = null;
        log($"{h.Operation} refused on {ServerAddress}: {m.Code} ({PeerText.Escape(m.Reason)})");
        // this server's lobby lists the whole cluster too, so the client stays
        JoinFailedHere(h.Operation, m.Code, m.Reason);
    }

    /// <summary>The move is over on a server the client stays on: back to its lobby, and the game hears the join failed.</summary>
    private void JoinFailedHere(MessageId op, FailureCode code, string reason)
    {
        State = ClientState.ConnectedToServer;
        if (AutoJoinLobby && lobbyWanted) JoinLobby();
        RaiseJoinFailed(op, code, reason);
    }

    /// <summary>The holder could not be reached: back to the server the client came from, then the join fails.</summary>
    private void HopFailed(string cause)
    {
        var h = hop!;
        if (h.Failure is not null)
        {
            // the way back failed as well: now the game hears of the lost connection
            hop = null;
            ConnectFailed?.Invoke(cause);
            return;
        }
        h.Failure = $"the server holding '{h.Room}' cannot be reached: {cause}";
        log(h.Failure);
        State = ClientState.Disconnected;
        ConnectTo(h.OriginHost, h.OriginPort);
    }

    private void RaiseJoinFailed(MessageId op, FailureCode code, string reason)
    {
        if (op == MessageId.JoinRandomRoom) JoinRandomFailed?.Invoke(code, reason);
        else if (op == MessageId.CreateRoom) CreateRoomFailed?.Invoke(code, reason);
        else JoinRoomFailed?.Invoke(code, reason);
    }
}
