using System.Collections.Concurrent;
using Smashyard.Net.Protocol;

namespace Smashyard.Net.Server;

// Rooms held by other servers of the cluster: sending a client there, and seating one sent here.
public sealed partial class RoomServer
{
    /// <summary>Answers from other servers, run by the room loop (so under its lock, like every handler).</summary>
    private readonly ConcurrentQueue<Action> answers = new();

    /// <summary>
    /// Asks the cluster for a seat without holding up the loop; the answer (or the failure) goes to the client once
    /// it comes, if the client is still here and still outside a room.
    /// </summary>
    private void AskElsewhere(Session s, MessageId op, Task<SeatOffer?> asking, FailureCode code, string reason)
    {
        if (s.AskingElsewhere) { Fail(s, op, FailureCode.BadRequest, "a join is already under way"); return; }
        s.AskingElsewhere = true;
        asking.ContinueWith(t => answers.Enqueue(() =>
        {
            s.AskingElsewhere = false;
            if (!sessions.Contains(s) || s.Room is not null) return;
            if (t.IsFaulted) log($"asking the cluster for a seat failed: {t.Exception?.InnerException?.Message}");
            var offer = t.IsCompletedSuccessfully ? t.Result : null;
            if (offer is null) { Fail(s, op, code, reason); return; }
            output.Reset();
            new RoomElsewhereMessage(op, offer.Room, offer.Host, offer.Port, offer.Seat).Write(output);
            Send(s, output);
        }), TaskScheduler.Default);
    }

    /// <summary>Sends a create to a clearly less loaded server when this one is set to spread its rooms.</summary>
    private bool CreateElsewhere(Session s, string name)
    {
        if (!options.CreateOnLeastLoaded || options.Cluster?.LessLoadedServer(sessions.Count) is not { } to) return false;
        output.Reset();
        new RoomElsewhereMessage(MessageId.CreateRoom, name, to.Host, to.Port, "").Write(output);
        Send(s, output);
        return true;
    }

    private void RunAnswers()
    {
        while (answers.TryDequeue(out var answer)) answer();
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
