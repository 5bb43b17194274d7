namespace Smashyard.Engine.Replays;

/// <summary>What the player's truck drove with in one physics step: pedals, steering, handbrake.</summary>
public readonly record struct ReplayDrive(float Vertical, float Steer, bool Handbrake);
