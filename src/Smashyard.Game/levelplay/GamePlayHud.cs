// Placeholder until the owning branch lands; replaced at merge.
using Smashyard.Engine;
using Smashyard.Engine.Vehicles;

namespace Smashyard.Game;

public sealed class GamePlayHud : Behaviour
{
    public static GamePlayHud? instance
    {
        get => GameContext.Current.Slot<Holder>().value;
        set => GameContext.Current.Slot<Holder>().value = value;
    }

    public bool StuntMode;
    public float[] levelTimes = Array.Empty<float>();
    public ChaseCamera? chaseCamera;
    public GameObject? GameplayUI;
    public GameObject? EnvironmentGarage;
    public GameObject? BoundryMesh;

    public void UpdateHeealth(float health) { }
    public void UpdateScore(int score) { }
    public void Extra_Points() { }
    public void ShowFailedDialog() { }
    public void ShowLevelCompleteDialog() { }
    public void StuntAction() { }
    public void StuntActionStop() { }
    public void showReviveMenu() { }
    public void HideReviveMenu() { }

    private sealed class Holder { public GamePlayHud? value; }
}
