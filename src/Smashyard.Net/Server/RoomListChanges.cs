using Smashyard.Net.Protocol;

namespace Smashyard.Net.Server;

/// <summary>How a lobby's room list changed between two directory versions: rooms shown anew or changed, rooms gone.</summary>
public sealed record RoomListChanges(IReadOnlyList<RoomListing> Changed, IReadOnlyList<string> Removed, long Version);
