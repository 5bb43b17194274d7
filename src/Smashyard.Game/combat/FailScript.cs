namespace Smashyard.Game;

/// <summary>The tug-of-war loss zone: the player dragged into it fails the level.</summary>
public sealed class FailScript : TugOfWarZone
{
    protected override string Tag => CombatTags.Player;
    protected override string Outcome => "lost";
    protected override string ZoneName => "loss";
    protected override void Decide(GamePlayHud hud) => hud.ShowFailedDialog();
}
