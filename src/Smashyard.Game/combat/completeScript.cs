namespace Smashyard.Game;

/// <summary>The tug-of-war win zone: the opponent dragged into it completes the level.</summary>
public sealed class completeScript() : TugOfWarZone(CombatTags.Enemy, "won", "win", hud => hud.ShowLevelCompleteDialog());
