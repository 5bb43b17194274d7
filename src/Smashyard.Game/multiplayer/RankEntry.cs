using Smashyard.Net.Client;

namespace Smashyard.Game;

/// <summary>One row of the end-of-round ranking: a player of the room, or an AI opponent (no player).</summary>
public readonly record struct RankEntry(string Name, int Hits, int Coins, NetPlayer? Player);
