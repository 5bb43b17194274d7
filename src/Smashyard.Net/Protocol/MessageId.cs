namespace Smashyard.Net.Protocol;

/// <summary>The one table of message ids. The first byte of every message is one of these.</summary>
public enum MessageId : byte
{
    // client -> server
    JoinLobby = 1,
    LeaveLobby = 2,
    CreateRoom = 3,
    JoinRoom = 4,
    LeaveRoom = 5,
    SetNickname = 6,
    SetProperties = 7,
    TimeRequest = 8,
    Instantiate = 9,
    Destroy = 10,
    RemoteCall = 11,
    State = 12,
    JoinRandomRoom = 13,
    JoinReservedRoom = 14,

    // server -> client
    Welcome = 64,
    LobbyJoined = 65,
    RoomList = 66,
    OperationFailed = 67,
    JoinedRoom = 68,
    LeftRoom = 69,
    PlayerJoined = 70,
    PlayerLeft = 71,
    MasterChanged = 72,
    PropertiesChanged = 73,
    NicknameChanged = 74,
    TimeReply = 75,
    ObjectCreated = 76,
    ObjectDestroyed = 77,
    RemoteCallDelivered = 78,
    RoomListChanges = 79,
    RoomElsewhere = 80,
}
