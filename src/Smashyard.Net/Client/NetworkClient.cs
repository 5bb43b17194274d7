/*
 * Connects the game to a room server, sends its requests and keeps what it reads between frames.
 * Requests check the state, set the expected next one and go through Send; their outcome comes
 * later as a message, which Handle turns into state and events. Service drives this: it polls the
 * transport, releases delayed messages and sends clock requests, so without regular calls nothing
 * arrives. A connection starts in ConnectTo and ends in Reset, which clears all that belonged to
 * the old server but keeps a move to another server alive. The fields have no locks, so calls
 * belong on the thread that runs Service.
 */
using System.Diagnostics;
using System.Numerics;
using LiteNetLib;
using LiteNetLib.Utils;
using Smashyard.Net.Protocol;

namespace Smashyard.Net.Client;

/// <summary>
/// The game's side of the room service. Nothing happens behind the game's back: every event, property change and
/// remote call is raised inside <see cref="Service"/>, which the game calls once per frame on its own thread.
/// </summary>
public sealed partial class NetworkClient : IDisposable
{
    /// <summary>
    /// The sixth ping goes out about 0.5 s after the first and later ones follow a second apart, so
    /// the clock has several samples to choose from early on.
    /// </summary>
    private const double FirstPingInterval = 0.1;
    private const double PingInterval = 1.0;
    private const int FastPings = 5;
    /// <summary>
    /// At one ping a second, the samples cover about the last eight seconds.
    /// </summary>
    private const int TimeSamples = 8;
    /// <summary>How long a connect keeps asking before it fails: 10 tries half a second apart. A lossy line loses
    /// a try's request or its answer, and a busy server answers late; a window of 1.5 s failed on both.</summary>
    private const int ConnectAttempts = 10;
    private const int ConnectRetryMs = 500;

    private readonly NetworkClientOptions options;
    private readonly Action<string> log;
    private readonly EventBasedNetListener listener = new();
    private readonly NetManager manager;
    /// <summary>
    /// Shared by all sends after the handshake. Each resets it first, so a send must be finished
    /// before the next begins.
    /// </summary>
    private readonly NetDataWriter writer = new();
    private readonly Stopwatch watch = Stopwatch.StartNew();
    private readonly Dictionary<int, NetObject> objects = [];
    private readonly DelayQueue inbound = new();
    private readonly DelayQueue outbound = new();
    /// <summary>
    /// Oldest first; only the first timeSampleCount entries are valid.
    /// </summary>
    private readonly (double Rtt, double Offset)[] timeSamples = new (double, double)[TimeSamples];
    private int timeSampleCount;
    private int pingsSent;
    private double nextPing;
    /// <summary>
    /// Seconds to add to LocalTime to get the server's time; meaningful only while clockSynced is
    /// true.
    /// </summary>
    private double clockOffset;
    private bool clockSynced;
    /// <summary>
    /// Set as soon as a connect starts, not when it succeeds. Events from any other peer are
    /// ignored by comparing with it.
    /// </summary>
    private NetPeer? server;
    private string nickName = "";
    private IReadOnlyList<RoomListing> roomList = [];
    /// <summary>
    /// Stopwatch milliseconds at the last manual update; used only in manual mode.
    /// </summary>
    private long lastManualUpdate;
    /// <summary>Cleared by leaving the lobby, so that leaving a room afterwards does not enter it again.</summary>
    private bool lobbyWanted = true;
    /// <summary>
    /// The address survives Reset, because a move records it as the place to return to.
    /// </summary>
    private string serverHost = "";
    private int serverPort;

    public NetworkClient(NetworkClientOptions? options = null)
    {
        this.options = options ?? new NetworkClientOptions();
        log = this.options.Log ?? (_ => { });
        manager = Transport.Manager(listener, this.options.PacketLayer, this.options.DisconnectTimeoutMs, ipv6: true);
        manager.MaxConnectAttempts = ConnectAttempts;
        manager.ReconnectDelay = ConnectRetryMs;
        // A transport connection alone changes nothing: the client stays Connecting until the
        // server's Welcome arrives.
        listener.PeerConnectedEvent += _ => { };
        listener.PeerDisconnectedEvent += OnDisconnected;
        listener.NetworkReceiveEvent += OnReceive;
    }

    // ---- state the game reads ----

    public ClientState State { get; private set; } = ClientState.PeerCreated;
    public bool AutoJoinLobby { get; set; } = true;
    /// <summary>
    /// The peer exists already while connecting, so the state has to be checked as well.
    /// </summary>
    public bool IsConnected => server is not null && State is not (ClientState.PeerCreated or ClientState.Connecting or ClientState.Disconnected);
    public bool InLobby => State == ClientState.JoinedLobby;
    public bool InRoom => CurrentRoom is not null;
    public NetRoom? CurrentRoom { get; private set; }
    /// <summary>
    /// 0 outside a room.
    /// </summary>
    public int LocalActor { get; private set; }
    public NetPlayer? LocalPlayer => CurrentRoom?.Player(LocalActor);
    public bool IsMasterClient => CurrentRoom is not null && CurrentRoom.MasterClientId == LocalActor;
    public IReadOnlyList<RoomListing> RoomList => roomList;
    public IReadOnlyCollection<NetObject> Objects => objects.Values;
    public string LastCause { get; private set; } = "";

    /// <summary>Synchronised server time in seconds; 0 until the first ping came back.</summary>
    public double ServerTime => clockSynced ? LocalTime + clockOffset : 0;
    /// <summary>Round trip of the best recent ping, seconds.</summary>
    public double RoundTrip { get; private set; }

    private double LocalTime => watch.Elapsed.TotalSeconds;

    /// <summary>The local nickname; in a room the server may change it (see <see cref="NicknameChanged"/>).</summary>
    public string NickName
    {
        get => nickName;
        set
        {
            // Set before connecting, the name is only stored and travels in the handshake.
            nickName = value ?? "";
            if (IsConnected) Send(w => new SetNicknameRequest(nickName).Write(w));
        }
    }

    public NetObject? Object(int id) => objects.GetValueOrDefault(id);

    // ---- events (raised only inside Service) ----

    public event Action? ConnectedToServer;
    public event Action<string>? ConnectFailed;
    public event Action<string>? Disconnected;
    public event Action? JoinedLobby;
    public event Action<IReadOnlyList<RoomListing>>? RoomListUpdated;
    public event Action? CreatedRoom;
    public event Action? JoinedRoom;
    public event Action<FailureCode, string>? CreateRoomFailed;
    public event Action<FailureCode, string>? JoinRoomFailed;
    public event Action<FailureCode, string>? JoinRandomFailed;
    public event Action? LeftRoom;
    public event Action<NetPlayer>? PlayerEntered;
    public event Action<NetPlayer>? PlayerLeft;
    public event Action<NetPlayer>? MasterClientSwitched;
    public event Action<NetPlayer>? NicknameChanged;
    public event Action<PropertyTable>? RoomPropertiesUpdated;
    public event Action<NetPlayer, PropertyTable>? PlayerPropertiesUpdated;
    public event Action<NetObject>? ObjectCreated;
    public event Action<NetObject>? ObjectDestroyed;
    /// <summary>An accepted remote call: the object it goes through, who sent it, the method name and the arguments.</summary>
    public event Action<NetObject, NetPlayer?, string, object?[]>? RemoteCallReceived;

    // ---- operations ----

    public bool Connect(string host, int port)
    {
        // True means only that the attempt has started; ConnectedToServer or ConnectFailed tells
        // how it ended.
        if (State is not (ClientState.PeerCreated or ClientState.Disconnected)) return false;
        hop = null;
        return ConnectTo(host, port);
    }

    /// <summary>
    /// Used by Connect and by both directions of a move. It does not check the state, so callers
    /// must have let go of the previous server.
    /// </summary>
    private bool ConnectTo(string host, int port)
    {
        // A running manager is kept, so reconnecting or moving to another server uses the same
        // socket.
        bool started = manager.IsRunning || (options.ManualMode ? manager.StartInManualMode(0) : manager.Start());
        if (!started) { Fail("could not open a socket"); return false; }
        var hello = new NetDataWriter();
        new Handshake(NetInfo.ConnectionKey, NetInfo.ProtocolVersion, options.GameVersion, nickName).Write(hello);
        State = ClientState.Connecting;
        try
        {
            server = manager.Connect(host, port, hello);
        }
        catch (Exception e) when (e is ArgumentException or System.Net.Sockets.SocketException)
        {
            Fail($"cannot reach {host}:{port}: {e.Message}");
            return false;
        }
        // The transport can also refuse by returning no peer instead of throwing.
        if (server is null) { Fail($"cannot reach {host}:{port}"); return false; }
        serverHost = host;
        serverPort = port;
        return true;

        void Fail(string cause)
        {
            // The state is set before ConnectFailed is raised, so a handler may call Connect again
            // at once.
            State = ClientState.Disconnected;
            LastCause = cause;
            log("connect failed: " + cause);
            // During a move HopFailed tries the way back through ConnectTo. If that fails here
            // too, the move is marked as failed already, so HopFailed ends it and does not try
            // again.
            if (hop is not null) HopFailed(cause);
            else ConnectFailed?.Invoke(cause);
        }
    }

    public void Disconnect()
    {
        // Giving up the move first keeps it from reconnecting later.
        hop = null;
        if (server is not null) manager.DisconnectPeer(server);
        // Reset forgets the peer, so its disconnect, reported on a later poll, is ignored and
        // Disconnected is not raised. Objects and the room are still reported as gone.
        Reset(ClientState.Disconnected);
    }

    public void Dispose()
    {
        // This ends the transport without Reset, so no ObjectDestroyed or LeftRoom is raised here.
        if (server is not null) manager.DisconnectPeer(server);
        manager.Stop(true);
        server = null;
    }

    /// <summary>
    /// True means the request went out; JoinedLobby follows when the server confirms. Refused
    /// inside a room.
    /// </summary>
    public bool JoinLobby()
    {
        if (!IsConnected || InRoom) return false;
        lobbyWanted = true;
        State = ClientState.JoiningLobby;
        return Send(w => LobbyRequest.Write(w, true));
    }

    /// <summary>
    /// Also allowed inside a room, where it only keeps the client from entering the lobby after
    /// leaving that room.
    /// </summary>
    public bool LeaveLobby()
    {
        if (!IsConnected) return false;
        lobbyWanted = false;
        if (State == ClientState.JoinedLobby) State = ClientState.ConnectedToServer;
        return Send(w => LobbyRequest.Write(w, false));
    }

    /// <summary>Creates and joins a room; a null or empty name lets the server name it.</summary>
    public bool CreateRoom(string? name, RoomOptions options)
    {
        if (!IsConnected || InRoom) return false;
        // Must be Joining before the answer comes: OnRoomElsewhere ignores a redirect in any other
        // state, and OnFailed resets only this one.
        State = ClientState.Joining;
        var request = new CreateRoomRequest(name ?? "", options);
        // Kept until the join succeeds or the create is refused, as a move has to send the same
        // request to the other server.
        creating = request;
        return Send(w => request.Write(w));
    }

    public bool JoinRoom(string name)
    {
        if (!IsConnected || InRoom) return false;
        State = ClientState.Joining;
        return Send(w => new JoinRoomRequest(name, false).Write(w));
    }

    public bool JoinRandomRoom()
    {
        if (!IsConnected || InRoom) return false;
        State = ClientState.Joining;
        // The flag asks for a random room, so the name stays empty.
        return Send(w => new JoinRoomRequest("", true).Write(w));
    }

    public bool LeaveRoom(bool becomeInactive = true)
    {
        if (!InRoom) return false;
        // The room stays current until the server confirms, so InRoom is still true and a new join
        // is refused until LeftRoom.
        State = ClientState.Leaving;
        return Send(w => new LeaveRoomRequest(becomeInactive).Write(w));
    }

    /// <summary>
    /// The local table stays as it is until the server sends the change back.
    /// </summary>
    public bool SetRoomProperties(PropertyTable changes) => InRoom && Send(w => new SetPropertiesRequest(SetPropertiesRequest.Room, changes).Write(w));

    public bool SetLocalPlayerProperties(PropertyTable changes) => InRoom && SetPlayerProperties(LocalActor, changes);

    /// <summary>The server accepts this only for the local player; it is public so that tests can try otherwise.</summary>
    public bool SetPlayerProperties(int actor, PropertyTable changes) => InRoom && Send(w => new SetPropertiesRequest(actor, changes).Write(w));

    /// <summary>
    /// The object does not exist locally yet; it arrives with its id through ObjectCreated.
    /// </summary>
    public bool Instantiate(string template, Vector3 position, Quaternion rotation, byte group = 0) =>
        InRoom && Send(w => new InstantiateRequest(template, position, rotation, group).Write(w));

    public bool Destroy(int objectId) => InRoom && Send(w => new DestroyRequest(objectId).Write(w));

    public bool RemoteCall(int objectId, string method, params object?[] args) =>
        InRoom && Send(w => new RemoteCallRequest(objectId, method, args).Write(w));

    /// <summary>Streams one state sample of an object (unreliable, sequenced).</summary>
    public void SendState(NetObject obj, in Pose pose)
    {
        if (!InRoom || server is null) return;
        writer.Reset();
        // Each object counts its own samples, starting at 1. The time sent is 0 until the clock is
        // synchronised.
        new StateMessage(obj.Id, ++obj.SendSequence, ServerTime, pose).Write(writer);
        SendRaw(writer, NetInfo.StateChannel, DeliveryMethod.Sequenced);
    }

    /// <summary>Sends a message as it stands (tests send malformed ones through this).</summary>
    public void SendBytes(ReadOnlySpan<byte> data, bool reliable = true)
    {
        if (server is null) return;
        writer.Reset();
        writer.Put(data);
        SendRaw(writer, reliable ? NetInfo.ReliableChannel : NetInfo.StateChannel, reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Sequenced);
    }

    /// <summary>
    /// The callback fills the shared writer and must not send anything itself. False means there is
    /// no server; true means the message was handed on, not that it arrived.
    /// </summary>
    private bool Send(Action<NetDataWriter> write)
    {
        if (server is null) return false;
        writer.Reset();
        write(writer);
        SendRaw(writer, NetInfo.ReliableChannel, DeliveryMethod.ReliableOrdered);
        return true;
    }

    private void SendRaw(NetDataWriter w, byte channel, DeliveryMethod method)
    {
        // The queue copies the bytes, so the writer can be reused at once. Callers have checked
        // that server is not null.
        if (options.AddedDelaySeconds > 0) outbound.Add(LocalTime + options.AddedDelaySeconds, w.AsReadOnlySpan(), channel, method);
        else server!.Send(w, channel, method);
    }

    /// <summary>The per-frame processing: receive, raise every event on this thread, keep the clock in sync, flush.</summary>
    public void Service()
    {
        if (State is ClientState.PeerCreated) return;
        // Read once, so that one frame releases delayed messages and times its ping against the
        // same moment.
        double now = LocalTime;
        if (options.ManualMode)
        {
            long ms = watch.ElapsedMilliseconds;
            // Two calls within the same millisecond still advance the transport by 1 ms, never by
            // 0.
            manager.ManualUpdate(Math.Max(1, ms - lastManualUpdate));
            lastManualUpdate = ms;
        }
        // Without an added delay, messages are handled and events raised inside this call; with
        // one, they only enter the inbound queue.
        manager.PollEvents();
        while (inbound.TryTake(now, out var item)) Handle(item.Data.AsSpan(0, item.Length));
        // Checked after handling, because a disconnect or a handler may have dropped the server
        // just now.
        if (server is not null)
        {
            while (outbound.TryTake(now, out var item)) server.Send(item.Data, 0, item.Length, item.Channel, item.Method);
            if (IsConnected && now >= nextPing)
            {
                // The counter rises after the comparison, so pings one to five are followed by the
                // short wait and the sixth by the long one.
                nextPing = now + (pingsSent++ < FastPings ? FirstPingInterval : PingInterval);
                writer.Reset();
                new TimeRequest(now).Write(writer);
                // Unreliable, because a resent request would count the resend wait as part of the
                // round trip.
                SendRaw(writer, NetInfo.ReliableChannel, DeliveryMethod.Unreliable);
            }
        }
        // Wakes the transport's own thread, so that this frame's messages leave now and not at its
        // next regular update.
        if (!options.ManualMode) manager.TriggerUpdate();
    }

    private void OnDisconnected(NetPeer peer, DisconnectInfo info)
    {
        // A server left by Disconnect or by a move reports its end later; that must not touch the
        // present connection.
        if (peer != server) return;
        string cause = info.Reason.ToString();
        if (info.AdditionalData.AvailableBytes > 0)
        {
            // The server may attach a reason, of which at most 256 characters are read; it is
            // escaped before it reaches the log and the game.
            try { cause += ": " + PeerText.Escape(info.AdditionalData.GetString(256)); }
            catch (Exception) { /* a reason we cannot read is still a disconnect */ }
        }
        LastCause = cause;
        // Read before Reset overwrites the state, since it decides between ConnectFailed and
        // Disconnected.
        bool wasConnecting = State == ClientState.Connecting;
        Reset(ClientState.Disconnected);
        log("disconnected: " + cause);
        // A move comes first: losing the other server before the join is done leads back to the
        // origin, not to an event for the game.
        if (hop is not null) HopFailed(cause);
        else if (wasConnecting) ConnectFailed?.Invoke(cause);
        else Disconnected?.Invoke(cause);
    }

    /// <summary>
    /// Leaves hop, creating and lobbyWanted alone, because a move passes through here and needs
    /// them on the next server. The server is cleared first, so requests from the handlers called
    /// below are refused.
    /// </summary>
    private void Reset(ClientState state)
    {
        server = null;
        bool wasInRoom = InRoom;
        CurrentRoom = null;
        LocalActor = 0;
        // The room's objects are gone with the line; the game is told, or it would keep them as stale copies.
        var gone = objects.Values.ToList();
        objects.Clear();
        foreach (var o in gone) ObjectDestroyed?.Invoke(o);
        // Delayed messages belong to the old connection and would otherwise be handled as, or sent
        // to, the next server's.
        inbound.Clear();
        outbound.Clear();
        roomList = [];
        // Another server has another clock, so old samples are worthless. With nextPing at 0, the
        // first ping goes out as soon as the client is connected again.
        clockSynced = false;
        timeSampleCount = 0;
        pingsSent = 0;
        nextPing = 0;
        State = state;
        // Raised last, when the handler finds the new state complete.
        if (wasInRoom) LeftRoom?.Invoke();
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        if (peer != server) return;
        var data = reader.GetRemainingBytesSpan();
        // The queue copies the data, which the transport's reader holds only for this event.
        if (options.AddedDelaySeconds > 0) inbound.Add(LocalTime + options.AddedDelaySeconds, data, channel, method);
        else Handle(data);
    }
}
