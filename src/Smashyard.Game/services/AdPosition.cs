namespace Smashyard.Game;

/// <summary>The screen edge a banner sits at.</summary>
public enum AdPosition { Top, Bottom }
