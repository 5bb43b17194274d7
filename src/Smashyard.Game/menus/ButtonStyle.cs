namespace Smashyard.Game;

/// <summary>The colour families of the game's buttons.</summary>
public enum ButtonStyle { Primary, Secondary, Warning, Danger, Neutral }
