namespace Smashyard.Game.Content;

/// <summary>What the garage shows of a truck and what its handling is tuned to.</summary>
/// <param name="TopSpeedKmh">Top speed on flat ground.</param>
/// <param name="SecondsTo90Percent">Seconds from rest at full throttle to 90 % of top speed.</param>
/// <param name="Handling">0..1, steering response and grip.</param>
/// <param name="Armour">0..1, how much a hit hurts it.</param>
public sealed record TruckStats(string Name, float TopSpeedKmh, float SecondsTo90Percent, float Handling, float Armour, float MassKg);
