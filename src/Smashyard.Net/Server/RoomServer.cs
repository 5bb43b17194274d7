/*
 * Runs the room service on one background thread that polls the transport, answers pending work
 * and pushes lobby changes, then sleeps briefly. A connection request that passes the handshake
 * checks becomes a Session kept in peer.Tag, and later packets from that peer are rate-limited,
 * parsed and dispatched by their first byte to the room handlers. Handlers run inside the poll
 * with gate held, so they share rooms, sessions and the output writer without further locking,
 * while queries from other threads take the same gate. Start binds before it creates the thread;
 * Stop ends the thread before it disconnects the peers.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Utils;
using Smashyard.Net.Protocol;

namespace Smashyard.Net.Server;

/// <summary>
/// The room service on one host: lobby and room list, rooms with properties, a master client, networked objects,
/// remote calls and state streams. One thread runs it; the server is the authority on who says what.
/// </summary>
public sealed partial class RoomServer : IDisposable
{
    /// <summary>
    /// Bounds Session.Logged, because some kinds contain a byte the client chose, such as "unknown
    /// kind 200". Past 64 kinds a refusal is still counted but not logged.
    /// </summary>
    private const int MaxRefusalKindsLogged = 64;
    private const int MaxObjectsPerPlayer = 32;
    private const int MaxRoomProperties = 64;
    private const int MaxPeers = 8192;
    /// <summary>Distinct (address, reason) pairs of refused connections logged; later ones are only counted.</summary>
    private const int MaxRefusedConnectionsLogged = 1024;

    private readonly RoomServerOptions options;
    private readonly RoomRules rules;
    private readonly IRoomDirectory directory;
    private readonly Func<double> clock;
    private readonly Action<string> log;
    private readonly string serverId = Guid.NewGuid().ToString("N");
    private readonly EventBasedNetListener listener = new();
    private readonly NetManager manager;
    /// <summary>
    /// Scratch buffer shared by the handlers: Reset, write, send, in that order. Only the server
    /// thread may use it, and a message must be sent before the next one is begun.
    /// </summary>
    private readonly NetDataWriter output = new();
    private readonly HashSet<Session> sessions = [];
    /// <summary>
    /// Ordinal comparison makes "Arena" and "arena" two different rooms.
    /// </summary>
    private readonly Dictionary<string, ServerRoom> rooms = new(StringComparer.Ordinal);
    /// <summary>
    /// Held for a whole pass of Run, so a query from another thread sees the state between passes,
    /// never halfway through a handler.
    /// </summary>
    private readonly Lock gate = new();
    /// <summary>
    /// Shared by refused connections and socket errors, so the cap of 1024 covers both together.
    /// Entries stay for the server's lifetime.
    /// </summary>
    private readonly HashSet<(IPAddress, string)> refusedLogged = [];
    private Thread? thread;
    /// <summary>
    /// Set by the stopping thread and read by the loop outside gate, hence volatile.
    /// </summary>
    private volatile bool stopping;
    /// <summary>
    /// Set by Send and cleared at the end of a pass, so many messages in one pass cost a single
    /// TriggerUpdate.
    /// </summary>
    private bool sentSomething;
    private double lastLobbyPush = double.NegativeInfinity;
    private long messagesRelayed;
    private long messagesRefused;
    private long connectionsRefused;
    private bool started;

    /// <summary>
    /// Prepares everything but opens no socket; that waits for Start. Missing options mean no
    /// rules, an in-memory directory and a silent log.
    /// </summary>
    public RoomServer(RoomServerOptions? options = null)
    {
        this.options = options ?? new RoomServerOptions();
        rules = this.options.Rules ?? RoomRules.None;
        directory = this.options.Directory ?? new InMemoryRoomDirectory();
        LibraryLog.Install();
        var watch = Stopwatch.StartNew();
        // The default clock counts from construction, not from Start.
        clock = this.options.Clock ?? (() => watch.Elapsed.TotalSeconds);
        log = this.options.Log ?? (_ => { });
        // Must follow the clock assignment: seat expiry is measured on the same clock as the
        // server's time.
        Seats = new SeatDesk(clock, this.options.SeatReservationSeconds);
        manager = Transport.Manager(listener, this.options.PacketLayer, this.options.DisconnectTimeoutMs,
            ipv6: this.options.BindAddress.AddressFamily == AddressFamily.InterNetworkV6);
        manager.UnconnectedMessagesEnabled = false;
        listener.ConnectionRequestEvent += OnConnectionRequest;
        listener.PeerDisconnectedEvent += OnPeerDisconnected;
        listener.NetworkReceiveEvent += OnReceive;
        listener.NetworkErrorEvent += OnNetworkError;
    }

    public int Port => manager.LocalPort;
    public double Time => clock();
    /// <summary>
    /// The counters are read without gate, so Interlocked keeps a 64-bit value from being read
    /// half-updated in a 32-bit process.
    /// </summary>
    public long MessagesRelayed => Interlocked.Read(ref messagesRelayed);
    public long MessagesRefused => Interlocked.Read(ref messagesRefused);
    public long ConnectionsRefused => Interlocked.Read(ref connectionsRefused);
    /// <summary>Seats kept for clients another server of the cluster sends here (thread-safe).</summary>
    public SeatDesk Seats { get; }

    /// <summary>Binds the port and starts the server thread; false (with one log line) when the port is taken.</summary>
    public bool Start()
    {
        var (v4, v6) = Sockets(options.BindAddress);
        bool bound;
        // The transport can report failure by returning false or by throwing; both end up as bound
        // = false.
        try { bound = manager.Start(v4, v6, options.Port); }
        catch (SocketException) { bound = false; }
        if (!bound)
        {
            log($"cannot listen on {Endpoint(options.BindAddress, options.Port)}: the port is taken or the address is not this host's");
            return false;
        }
        started = true;
        // Port comes from the bound socket, so with option 0 this line shows the port actually
        // picked.
        log($"room server listening on {Endpoint(options.BindAddress, Port)}, protocol {NetInfo.ProtocolVersion}");
        thread = new Thread(Run) { IsBackground = true, Name = "room server" };
        thread.Start();
        return true;
    }

    /// <summary>The two sockets the transport opens: an IPv6 address keeps the IPv4 one on loopback (or any, for ::).</summary>
    private static (IPAddress V4, IPAddress V6) Sockets(IPAddress bind)
    {
        if (bind.AddressFamily != AddressFamily.InterNetworkV6) return (bind, IPAddress.IPv6Loopback);
        return (bind.Equals(IPAddress.IPv6Any) ? IPAddress.Any : IPAddress.Loopback, bind);
    }

    private static string Endpoint(IPAddress a, int port) => a.AddressFamily == AddressFamily.InterNetworkV6 ? $"[{a}]:{port}" : $"{a}:{port}";

    public void Stop() => Stop("the server is shutting down");

    /// <summary>Stops the server; the players still connected are told why before the line goes down.</summary>
    public void Stop(string reason)
    {
        // Lets Dispose follow an explicit Stop without effect. The flag is never set back, so an
        // instance runs once.
        if (stopping) return;
        stopping = true;
        // After the join no pass can touch sessions or rooms, which is why the rest needs no gate.
        // Call Stop from a thread other than the server's, since a thread joining itself would
        // wait forever.
        thread?.Join();
        // The port was never bound, so there is nobody to tell and nothing to close.
        if (!started) return;
        var bye = new NetDataWriter();
        bye.Put(reason);
        // Walks a copy, so a change to sessions during the loop cannot break the enumeration. It
        // must come before manager.Stop, while the reason can still be sent.
        foreach (var s in sessions.ToList()) manager.DisconnectPeer(s.Peer, bye);
        manager.TriggerUpdate();
        manager.Stop(true);
        long library = LibraryLog.Lines;
        log($"room server stopped ({Interlocked.Read(ref connectionsRefused)} connections and {Interlocked.Read(ref messagesRefused)} messages refused; {library} transport diagnostics counted, not printed)");
    }

    public void Dispose() => Stop();

    private void Run()
    {
        while (!stopping)
        {
            lock (gate)
            {
                try
                {
                    // Raises the listener events, so the connection, receive and disconnect
                    // handlers run here. The lobby push comes after it to include what those
                    // handlers changed in this pass.
                    manager.PollEvents();
                    RunAnswers();
                    PushLobbyIfChanged();
                }
                catch (Exception e)
                {
                    // A fault in one handler must not take the service down.
                    log($"room server error: {e}");
                }
                // Stands outside the try so that messages queued before a fault still go out in
                // the same pass.
                if (sentSomething)
                {
                    manager.TriggerUpdate();
                    sentSomething = false;
                }
            }
            // Sleeps with gate released, which gives waiting queries their turn and keeps an idle
            // loop from spinning.
            Thread.Sleep(1);
        }
    }

    // ---- what tests and the host may ask (thread-safe) ----

    public int RoomCount { get { lock (gate) return rooms.Count; } }
    public int ConnectedPeers => manager.ConnectedPeersCount;

    /// <summary>The nicknames of a room's members in join order, and its master's actor; null when there is no such room.</summary>
    public (IReadOnlyList<string> Players, int MasterActor, IReadOnlyList<int> Actors)? DescribeRoom(string name)
    {
        // One lock covers the three values, so they describe the same moment and Players[i]
        // belongs to Actors[i].
        lock (gate)
        {
            if (!rooms.TryGetValue(name, out var room)) return null;
            return (room.Members.Select(m => m.Nickname).ToList(), room.MasterActor, room.Members.Select(m => m.Actor).ToList());
        }
    }

    /// <summary>
    /// Returns a copy: the live key collection would throw for a caller enumerating it while a room
    /// is added.
    /// </summary>
    public IReadOnlyList<string> RoomNames { get { lock (gate) return rooms.Keys.ToList(); } }

    /// <summary>The server's record of a networked object's stream (oldest first); empty when there is no such object.</summary>
    public IReadOnlyList<TrackPoint> Track(string room, int objectId)
    {
        // Copies the track because the live list keeps changing as samples are recorded.
        lock (gate)
            return rooms.TryGetValue(room, out var r) && r.Objects.TryGetValue(objectId, out var o) ? o.Track.ToList() : [];
    }

    /// <summary>The templates of a room's networked objects by id.</summary>
    public IReadOnlyDictionary<int, string> Objects(string room)
    {
        lock (gate)
            return rooms.TryGetValue(room, out var r) ? r.Objects.Values.ToDictionary(o => o.Id, o => o.Template) : new Dictionary<int, string>();
    }

    // ---- connection ----

    private void OnConnectionRequest(ConnectionRequest request)
    {
        // Checks run from parsing to key, version and free space; a Session exists only once all
        // have passed and the request is accepted.
        Handshake hello;
        try
        {
            var r = new PacketReader(request.Data.GetRemainingBytesSpan());
            hello = Handshake.Read(ref r);
        }
        catch (MalformedMessageException)
        {
            Reject(request, "bad handshake");
            return;
        }
        if (hello.Key != NetInfo.ConnectionKey) { Reject(request, "not a room client"); return; }
        if (hello.ProtocolVersion != NetInfo.ProtocolVersion)
        {
            // The client is told both version numbers, while the log uses the short kind, so an
            // address trying many versions still yields one line.
            Reject(request, $"protocol {hello.ProtocolVersion} is not served here (server speaks {NetInfo.ProtocolVersion})", "wrong protocol");
            return;
        }
        if (manager.ConnectedPeersCount >= MaxPeers) { Reject(request, "server full"); return; }
        var peer = request.Accept();
        var session = new Session(peer, Nicknames.Clean(hello.Nickname), options);
        // the client's own words, cleaned the way nicknames are (printable, short) before they reach the log
        log($"peer {peer.Id} '{session.Nickname}' at {peer.Address}: connected (game {(string.IsNullOrWhiteSpace(hello.GameVersion) ? "unnamed" : Nicknames.Clean(hello.GameVersion))}, protocol {hello.ProtocolVersion})");
        // This link is how later events find the session; a peer without it is ignored by the
        // receive and disconnect handlers.
        peer.Tag = session;
        sessions.Add(session);
        output.Reset();
        // Sends back the cleaned nickname, which may differ from the requested one, along with the
        // server's time.
        new WelcomeMessage(session.Nickname, clock()).Write(output);
        Send(session, output);
    }

    /// <summary>Refuses a connection; each address is logged once per kind of reason, however often it tries.</summary>
    private void Reject(ConnectionRequest request, string reason, string? kind = null)
    {
        Interlocked.Increment(ref connectionsRefused);
        kind ??= reason;
        var address = request.RemoteEndPoint.Address;
        // The count is tested before Add, so the set stops growing at the cap. Add returns false
        // for a known pair, which silences repeats.
        if (refusedLogged.Count < MaxRefusedConnectionsLogged && refusedLogged.Add((address, kind)))
            log($"refused a connection from {address}: {kind} (further ones from this address for this reason are not logged)");
        var w = new NetDataWriter();
        w.Put(reason);
        request.Reject(w);
    }

    private void OnNetworkError(IPEndPoint ep, SocketError error)
    {
        // The "socket " prefix keeps these kinds apart from the refusal reasons in the shared set.
        if (refusedLogged.Count < MaxRefusedConnectionsLogged && refusedLogged.Add((ep.Address, "socket " + error)))
            log($"network error from {ep}: {error}");
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer.Tag is not Session s) return;
        // Leaves the room first, while the session is still registered; notifySelf is false
        // because the line to this client is already gone.
        if (s.Room is not null) LeaveRoom(s, becameInactive: false, notifySelf: false);
        s.LeaveLobby();
        sessions.Remove(s);
        peer.Tag = null;
    }

    // ---- dispatch ----

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        if (peer.Tag is not Session s) return;
        var data = reader.GetRemainingBytesSpan();
        // Guards data[0] below, which needs at least one byte.
        if (data.Length == 0) { Refuse(s, "empty message", ""); return; }
        if (data.Length > NetInfo.MaxMessageBytes) { Refuse(s, "oversized message", $"{data.Length} bytes"); return; }
        // The cast accepts any byte; a value without a case reaches the default branch and is
        // refused there.
        var id = (MessageId)data[0];
        double now = clock();
        // Streams have a bucket of their own, so a busy stream cannot use up the budget for
        // operations, nor the reverse.
        if (id == MessageId.State)
        {
            if (!s.States.TryTake(now)) { Refuse(s, "state flood", "over the rate limit"); return; }
            RelayState(s, data, now);
            return;
        }
        // With the default burst of 120, the 121st operation at the same instant is refused. Time
        // requests take no token. The id is part of the kind, so each message kind gets its own
        // log line.
        if (id != MessageId.TimeRequest && !s.Operations.TryTake(now)) { Refuse(s, $"flood of {id}", "over the rate limit"); return; }
        var r = new PacketReader(data[1..]);
        // Each Read finishes before its handler is called, so a body that fails to parse changes
        // nothing. Only the message is dropped; the peer stays connected.
        try
        {
            switch (id)
            {
                case MessageId.JoinLobby: r.ExpectEnd(); JoinLobby(s); break;
                case MessageId.LeaveLobby: r.ExpectEnd(); s.LeaveLobby(); break;
                case MessageId.CreateRoom: CreateRoom(s, CreateRoomRequest.Read(ref r)); break;
                case MessageId.JoinRoom: JoinRoom(s, JoinRoomRequest.Read(ref r, false)); break;
                case MessageId.JoinRandomRoom: JoinRandom(s, JoinRoomRequest.Read(ref r, true)); break;
                case MessageId.JoinReservedRoom: JoinReserved(s, JoinReservedRequest.Read(ref r)); break;
                case MessageId.LeaveRoom:
                    // Read even when the client is in no room, so a malformed body is still
                    // refused; a well-formed one is then ignored.
                    var leave = LeaveRoomRequest.Read(ref r);
                    if (s.Room is not null) LeaveRoom(s, leave.BecomeInactive, notifySelf: true);
                    break;
                case MessageId.SetNickname: SetNickname(s, SetNicknameRequest.Read(ref r)); break;
                case MessageId.SetProperties: SetProperties(s, SetPropertiesRequest.Read(ref r)); break;
                case MessageId.TimeRequest: ReplyTime(s, TimeRequest.Read(ref r)); break;
                case MessageId.Instantiate: Instantiate(s, InstantiateRequest.Read(ref r), now); break;
                case MessageId.Destroy: Destroy(s, DestroyRequest.Read(ref r)); break;
                case MessageId.RemoteCall: RemoteCall(s, RemoteCallRequest.Read(ref r), now); break;
                default: Refuse(s, $"unknown kind {(byte)id}", ""); break;
            }
        }
        catch (MalformedMessageException e)
        {
            Refuse(s, $"malformed {id}", e.Message);
        }
    }

    /// <summary>Drops a message; the first refusal of each kind per peer is logged, later ones are only counted.</summary>
    private void Refuse(Session s, string kind, string detail)
    {
        Interlocked.Increment(ref messagesRefused);
        // A repeat of a known kind ends here, already counted. The cap is tested first so that the
        // set cannot grow past it.
        if (s.Logged.Count >= MaxRefusalKindsLogged || !s.Logged.Add(kind)) return;
        log($"peer {s.Peer.Id} '{PeerText.Escape(s.Nickname)}' at {s.Peer.Address}: dropped {kind}{(detail.Length > 0 ? ": " + detail : "")} (further ones from this peer are not logged)");
    }

    private void Send(Session s, NetDataWriter w, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        // Only Sequenced traffic uses the state channel; the other methods, Unreliable included,
        // go out on the reliable channel number.
        s.Peer.Send(w, method == DeliveryMethod.Sequenced ? NetInfo.StateChannel : NetInfo.ReliableChannel, method);
        sentSomething = true;
    }

    private void SendToRoom(ServerRoom room, NetDataWriter w, Session? except = null)
    {
        // Sends the same bytes to each member, so w must be complete by now. With except null
        // nobody is skipped.
        foreach (var m in room.Members)
            if (m != except) Send(m, w);
    }

    private void SendSignal(Session s, MessageId id)
    {
        output.Reset();
        output.PutId(id);
        Send(s, output);
    }

    private void Fail(Session s, MessageId op, FailureCode code, string reason)
    {
        // Overwrites output, so a handler must not call Fail while it is still building a message
        // there.
        output.Reset();
        new OperationFailedMessage(op, code, reason).Write(output);
        Send(s, output);
    }

    private void ReplyTime(Session s, TimeRequest m)
    {
        output.Reset();
        // Echoes the client's own time, which lets it measure the round trip: sent at 10.00 and
        // answered at 10.08 means 80 ms.
        new TimeReply(m.ClientTime, clock()).Write(output);
        // Unreliable on purpose: a resent reply would arrive late and carry a stale server time.
        Send(s, output, DeliveryMethod.Unreliable);
    }
}
