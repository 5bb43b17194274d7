using System.Collections;
using System.Numerics;
using Smashyard.Engine;

namespace Smashyard.Game;

/// <summary>
/// Free mode's endless waves: after the first wave (<c>WaveTask[0]</c>) the counts of <c>WaveTask[1]</c> to
/// <c>[4]</c> repeat for ever; every wave change plays the garage cut-scene and brings two new trucks from the
/// eight templates in turn, and heals the player's truck. There is no completion.
/// </summary>
public sealed class FreeModeScript : Behaviour
{
    public int EnemyWaves = 5;
    /// <summary>At least five counts.</summary>
    public int[] WaveTask = { 2, 2, 2, 2, 2 };
    public int index;
    public GameObject? BackCamera, MainCamera, canvas, SoundManager;
    public GameObject? GarageCamera;
    /// <summary>The truck on show in each cut-scene (at least four).</summary>
    public GameObject[] CarAnimation = Array.Empty<GameObject>();
    public Animation? GarageCameraAnimation;
    public bool IsBackcamera;
    public bool isLevelComplete;
    /// <summary>At least eight templates, used in turn, two a wave.</summary>
    public Template[] EnemyCars = Array.Empty<Template>();
    /// <summary>Where the two new trucks of a wave appear.</summary>
    public Vector3[] EnemyCarPos = Array.Empty<Vector3>();
    public int EnemycarIndex;
    public GameObject? PlayerCar;
    /// <summary>The root's first wave, started once the countdown has ended.</summary>
    public GameObject[] EnemyCar = Array.Empty<GameObject>();

    private readonly FirstWave firstWave = new();

    protected override void Start()
    {
        Constant.EnemyTaskLevelBase = WaveTask[index];
        MainCamera = GameObject.FindWithTag("MainCamera");
        canvas = GameObject.FindWithTag("Menu");
        SoundManager = GameObject.FindWithTag("Sound");
        PlayerCar = GameObject.FindWithTag("Player");
    }

    /// <summary>Starts the first wave (the HUD's countdown end; also noticed by the controller itself).</summary>
    public void EnemyCarStart() => firstWave.Start(EnemyCar);

    protected override void Update()
    {
        firstWave.StartWhenPlayBegins(EnemyCar);
        if (Constant.EnemyTaskLevelBase > 0 || isLevelComplete) return;
        if (EnemyWaves > 1)
        {
            EnemyWaves -= 1;
            if (index == 4) index = 0;
            index += 1;
            Constant.EnemyTaskLevelBase = WaveTask[index];
            StartCoroutine(Showgarage());
            return;
        }
        EnemyWaves = 5;
    }

    private IEnumerator Showgarage()
    {
        yield return new WaitForSeconds(GarageCutScene.Delay);
        GarageCutScene.SetActive(canvas, false);
        var shown = index - 1 < CarAnimation.Length ? CarAnimation[index - 1] : null;
        GarageCutScene.ShowGarage(BackCamera, ref IsBackcamera, MainCamera, GarageCamera, GarageCameraAnimation, shown);
        GarageCutScene.PlaySound(SoundManager);
        StartCoroutine(HidegarageAnimation(shown));
    }

    private IEnumerator HidegarageAnimation(GameObject? shown)
    {
        yield return new WaitForSeconds(GarageCutScene.Length);
        GarageCutScene.HideGarage(canvas, BackCamera, ref IsBackcamera, MainCamera, GarageCamera, GarageCameraAnimation, shown);
        for (int i = 0; i < 2 && i < EnemyCarPos.Length; i++)
        {
            if (EnemycarIndex >= 8 || EnemycarIndex >= EnemyCars.Length) EnemycarIndex = 0;
            if (EnemyCars.Length > 0) Instantiate(EnemyCars[EnemycarIndex], EnemyCarPos[i], Quaternion.Identity);
            EnemycarIndex += 1;
        }
        GarageCutScene.RepairPlayer(PlayerCar);
    }
}
