namespace Smashyard.Net;

/// <summary>Version of the room protocol.</summary>
public static class NetInfo
{
    public const int ProtocolVersion = 1;
}
