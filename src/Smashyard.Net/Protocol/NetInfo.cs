namespace Smashyard.Net.Protocol;

/// <summary>Versions and limits both ends agree on; the handshake carries the version.</summary>
public static class NetInfo
{
    /// <summary>2: the room list in pages and changes; destroyed objects in a message of their own.</summary>
    public const int ProtocolVersion = 2;
    public const string ConnectionKey = "smashyard-rooms";
    public const int DefaultPort = 27960;

    public const int MaxMessageBytes = 8 * 1024;
    public const int MaxStringBytes = 1024;
    public const int MaxTableEntries = 64;
    public const int MaxTableDepth = 3;
    public const int MaxArgs = 16;
    public const int MaxNicknameLength = 16;
    /// <summary>
    /// The room request readers multiply this by four, the longest UTF-8 sequence, which gives 256
    /// bytes.
    /// </summary>
    public const int MaxRoomNameLength = 64;

    public const byte ReliableChannel = 0;
    public const byte StateChannel = 1;
    public const int ChannelCount = 2;
}
