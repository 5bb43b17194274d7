using System.Buffers.Binary;
using System.Text;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Smashyard.Net.Tests;

/// <summary>
/// A client of the test's own that speaks the room protocol with its own encoder, so it can say anything a real
/// client never would. Its events run on the library's thread; it only counts what comes back.
/// </summary>
internal sealed class HostileClient : IDisposable
{
    // the message ids as the protocol fixes them
    public const byte CreateRoom = 3, JoinRoom = 4, Instantiate = 9, RemoteCall = 11, State = 12, JoinLobby = 1;

    private readonly EventBasedNetListener listener = new();
    private readonly NetManager manager;
    private int received;
    private volatile bool disconnected;

    public HostileClient(int port, string nickname, string key = "smashyard-rooms", int protocol = 2)
    {
        manager = new NetManager(listener) { AutoRecycle = true, ChannelsCount = 2, UnsyncedEvents = true, IPv6Enabled = false };
        listener.NetworkReceiveEvent += (_, _, _, _) => Interlocked.Increment(ref received);
        listener.PeerDisconnectedEvent += (_, _) => disconnected = true;
        manager.Start();
        var hello = new NetDataWriter();
        Text(hello, key);
        hello.Put(protocol);
        Text(hello, "1.0");
        Text(hello, nickname);
        Peer = manager.Connect("127.0.0.1", port, hello);
    }

    public NetPeer Peer { get; }
    public bool Connected => Peer.ConnectionState == ConnectionState.Connected;
    public bool Disconnected => disconnected;
    public int Received => Volatile.Read(ref received);

    public static void Text(NetDataWriter w, string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        w.Put((ushort)bytes.Length);
        w.Put(bytes);
    }

    /// <summary>One message: the id and then ints, floats, doubles, bytes, bools and strings in their wire forms.</summary>
    public void Send(byte id, params object[] parts) => Send(Encode(id, parts), reliable: id != State);

    public void Send(byte[] data, bool reliable = true) =>
        Peer.Send(data, reliable ? (byte)0 : (byte)1, reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Sequenced);

    public static byte[] Encode(byte id, params object[] parts)
    {
        var w = new NetDataWriter();
        w.Put(id);
        foreach (var p in parts)
        {
            switch (p)
            {
                case int i: w.Put(i); break;
                case ushort u: w.Put(u); break;
                case float f: w.Put(f); break;
                case double d: w.Put(d); break;
                case byte b: w.Put(b); break;
                case bool b: w.Put(b); break;
                case string s: Text(w, s); break;
                default: throw new ArgumentException(p.GetType().Name);
            }
        }
        return w.CopyData();
    }

    /// <summary>A state sample: object, sequence, send time, then position, rotation (identity), velocity and spin.</summary>
    public void SendState(int objectId, ushort sequence, float x, float y, float z)
    {
        var data = Encode(State, objectId, sequence, 0.0, x, y, z, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, 0f, 0f);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(1), objectId);
        Send(data, reliable: false);
    }

    /// <summary>Instantiate: template, position, rotation (identity), group 0.</summary>
    public void Spawn(string template, float x, float y, float z) => Send(Instantiate, template, x, y, z, 0f, 0f, 0f, 1f, (byte)0);

    /// <summary>A remote call with a string and an int argument (the tags the protocol gives text and int).</summary>
    public void Call(int objectId, string method, string victim, int hits) => Send(RemoteCall, objectId, method, (byte)2, (byte)3, victim, (byte)1, hits);

    /// <summary>Create a room with the game's options: visible, open, four players, cleaned up on leave, no properties.</summary>
    public void Create(string name) => Send(CreateRoom, name, true, true, (byte)4, true, (ushort)0, (byte)0, "");

    public void Dispose() => manager.Stop(false);
}
