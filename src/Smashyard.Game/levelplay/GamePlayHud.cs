// Placeholder until the owning branch lands; replaced at merge.
using Smashyard.Engine.UI;

namespace Smashyard.Game;

public sealed class GamePlayHud : Behaviour
{
    public static GamePlayHud? instance
    {
        get => GameContext.Current.Slot<Holder>().value;
        set => GameContext.Current.Slot<Holder>().value = value;
    }

    public Text? EnemyCountText;
    public GameObject? PauseDialog;
    public GameObject? GameplayUI;
    public GameObject? HealthBar;
    public CheckPointMap? CheckPOintMapScript;

    protected override void Awake() => instance = this;

    public void UpdateHeealth(float health) { }
    public void UpdateScore(int score) { }
    public void Extra_Points() { }
    public void ShowFailedDialog() { }
    public void ShowLevelCompleteDialog() { }
    public void StuntAction() { }
    public void StuntActionStop() { }
    public void HideReviveMenu() { }

    private sealed class Holder { public GamePlayHud? value; }
}
