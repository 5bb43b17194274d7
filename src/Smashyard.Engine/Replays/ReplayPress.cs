namespace Smashyard.Engine.Replays;

/// <summary>
/// A button pressed during a recording: in frame <see cref="Frame"/> while the canvases took input
/// (<see cref="InFrame"/>), or between frame <see cref="Frame"/> - 1 and it (a script or a test pressing it).
/// <see cref="Path"/> names the button's object from its root.
/// </summary>
public readonly record struct ReplayPress(int Frame, bool InFrame, string Path);
