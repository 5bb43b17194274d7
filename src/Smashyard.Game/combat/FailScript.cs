namespace Smashyard.Game;

/// <summary>The tug-of-war loss zone: the player dragged into it fails the level.</summary>
public sealed class FailScript() : TugOfWarZone(CombatTags.Player, "lost", "loss", hud => hud.ShowFailedDialog());
