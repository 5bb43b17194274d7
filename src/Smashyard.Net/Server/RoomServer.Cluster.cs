using Smashyard.Net.Protocol;

namespace Smashyard.Net.Server;

// Rooms held by other servers of the cluster: sending a client there, and seating one sent here.
public sealed partial class RoomServer
{
    private bool SendElsewhere(Session s, MessageId op, SeatOffer? offer)
    {
        if (offer is null) return false;
        output.Reset();
        new RoomElsewhereMessage(op, offer.Room, offer.Host, offer.Port, offer.Seat).Write(output);
        Send(s, output);
        return true;
    }

    private void JoinReserved(Session s, JoinReservedRequest m)
    {
        if (s.Room is not null) { Fail(s, MessageId.JoinRoom, FailureCode.AlreadyInRoom, "already in a room"); return; }
        if (!rooms.TryGetValue(m.Room, out var room)) { Fail(s, MessageId.JoinRoom, FailureCode.NoSuchRoom, $"no room called '{m.Room}'"); return; }
        // the seat was counted against the room's space when it was kept, so a room full of seats still lets it in
        if (!Seats.Take(m.Room, m.Seat)) { Fail(s, MessageId.JoinRoom, FailureCode.RoomFull, "the seat kept for you is gone (expired or spent)"); return; }
        if (!room.Options.IsOpen) { Fail(s, MessageId.JoinRoom, FailureCode.RoomClosed, "room closed"); return; }
        AddMember(room, s, created: false);
    }
}
