namespace Smashyard.Game;

/// <summary>The tug-of-war win zone: the opponent dragged into it completes the level.</summary>
public sealed class completeScript : TugOfWarZone
{
    protected override string Tag => CombatTags.Enemy;
    protected override string Outcome => "won";
    protected override string ZoneName => "win";
    protected override void Decide(GamePlayHud hud) => hud.ShowLevelCompleteDialog();
}
