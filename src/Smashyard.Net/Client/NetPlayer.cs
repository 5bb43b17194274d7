/*
 * Holds a room member's number, nickname and property table, and answers whether it is the local
 * player or the master by asking the client at the time of reading.
 */
using Smashyard.Net.Protocol;

namespace Smashyard.Net.Client;

/// <summary>A member of the current room as this client knows it.</summary>
public sealed class NetPlayer(NetworkClient client, int actor, string nickName, PropertyTable properties)
{
    public int ActorNumber { get; } = actor;
    public string NickName { get; internal set; } = nickName;
    public PropertyTable CustomProperties { get; } = properties;
    public bool IsLocal => client.LocalActor == ActorNumber;
    public bool IsMasterClient => client.CurrentRoom?.MasterClientId == ActorNumber;

    public override string ToString() => $"#{ActorNumber} '{NickName}'";
}
