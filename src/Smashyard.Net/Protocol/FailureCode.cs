/*
 * Reasons for a refused operation, sent as one byte by OperationFailedMessage.
 */
namespace Smashyard.Net.Protocol;

public enum FailureCode : byte
{
    NameTaken = 1,
    NoSuchRoom = 2,
    RoomFull = 3,
    RoomClosed = 4,
    NoRoomAvailable = 5,
    BadRequest = 6,
    AlreadyInRoom = 7,
}
