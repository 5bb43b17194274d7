namespace Smashyard.Engine.UI;

/// <summary>The colour families of the game's buttons.</summary>
public enum ButtonStyle { Primary, Secondary, Warning, Danger, Neutral }
