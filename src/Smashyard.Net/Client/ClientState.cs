namespace Smashyard.Net.Client;

/// <summary>Where a client is on its way into a room; the status line shows the name.</summary>
public enum ClientState
{
    PeerCreated,
    Connecting,
    ConnectedToServer,
    JoiningLobby,
    JoinedLobby,
    Joining,
    Joined,
    Leaving,
    Disconnected,
}
