using LiteNetLib.Utils;

namespace Smashyard.Net.Protocol;

/// <summary>Enter or leave the lobby (the room list is pushed only to clients inside it).</summary>
public static class LobbyRequest
{
    public static void Write(NetDataWriter w, bool join) => w.PutId(join ? MessageId.JoinLobby : MessageId.LeaveLobby);
}
