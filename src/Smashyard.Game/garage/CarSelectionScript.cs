using System.Collections;
using System.Numerics;
using Smashyard.Engine.UI;

namespace Smashyard.Game;

/// <summary>
/// The garage: a carousel of the trucks with their statistics, lock, price and the coin balance; buying a
/// truck, a video for coins, and leaving with the shown truck (go), to the level grid (back) or to mode
/// selection (home). A slow camera move runs while it is open.
/// </summary>
public class CarSelectionScript : Behaviour, RewardedVideoListenrer
{
    public GameObject? CarContainer;
    public GameObject? CarSelectionStuff;
    public GameObject? CarSelectionCanvas;
    public GameObject? CarSelectionCamera;
    public GameObject? LevelSelectionCanvas;
    public GameObject? loadingScreenObject;
    public GameObject? left_button, rightbutton;
    public GameObject? goButton;
    public GameObject? unlockdialog;
    public GameObject? UnlockThisCarButton;
    public GameObject? Prices;
    public GameObject? EarnedCoins;
    public GameObject? Stats;
    public Transform?[] camPos = new Transform?[2];
    public MainMenuScript? MMS;
    /// <summary>Says how many coins a locked truck still needs.</summary>
    public Text? shortCoinsText;
    /// <summary>The camera's field of view per truck (bigger trucks are framed wider).</summary>
    public float[] framingFov = Array.Empty<float>();
    /// <summary>The shown truck's name.</summary>
    public Text? truckName;
    /// <summary>The trucks' names by position.</summary>
    public string[] truckNames = Array.Empty<string>();

    public int PriceCar1, PriceCar2, PriceCar3, PriceCar4, PriceCar5, PriceCar6, PriceCar7, PriceCar8, PriceCar9;
    public int currentCar;

    /// <summary>The carousel position; one value for the whole garage, reset whenever it opens.</summary>
    public static int Body_no
    {
        get => GameContext.Current.Slot<CarouselPosition>().value;
        set => GameContext.Current.Slot<CarouselPosition>().value = value;
    }

    private sealed class CarouselPosition { public int value; }

    private bool pricesTaken;

    protected override void OnEnable()
    {
        setUpCarSelection();
        StartCoroutine(CameraTweek());
    }

    protected override void Start()
    {
        TakePrices();
        setStats(currentCar);
    }

    private void TakePrices()
    {
        if (pricesTaken) return;
        pricesTaken = true;
        var p = Constant.CarPrices;
        PriceCar1 = p[1]; PriceCar2 = p[2]; PriceCar3 = p[3]; PriceCar4 = p[4]; PriceCar5 = p[5];
        PriceCar6 = p[6]; PriceCar7 = p[7]; PriceCar8 = p[8]; PriceCar9 = p[9];
    }

    public void setUpCarSelection()
    {
        // The prices are needed by the first showing, which can come before Start.
        TakePrices();
        ShowGarageView(true);
        loadingScreenObject?.SetActive(false);
        Body_no = 0;
        currentCar = 0;
        ShowOnly(CarContainer, 0);
        rightbutton?.SetActive(true);
        left_button?.SetActive(false);
        goButton?.SetActive(true);
        unlockdialog?.SetActive(false);
        UnlockThisCarButton?.SetActive(false);
        Prices?.SetActive(false);
        setStats(0);
        RefreshCoins();
        ShowNameAndShortfall();
        // The garage opens on the truck the player drives, when it is still theirs.
        int chosen = Settings.GetInt(Constant.SelectedCarNo, 0);
        if (chosen > 0 && chosen <= Math.Min(LastLockable, LastPosition) && IsOwned(chosen))
        {
            Body_no = chosen;
            ShowPosition(chosen);
        }
    }

    /// <summary>The garage's canvas and camera, or the menu's canvas under it.</summary>
    private void ShowGarageView(bool garage)
    {
        CarSelectionCanvas?.SetActive(garage);
        LevelSelectionCanvas?.SetActive(!garage);
        CarSelectionCamera?.SetActive(garage);
    }

    private static void ShowOnly(GameObject? parent, int index)
    {
        if (parent == null) return;
        var t = parent.transform;
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.SetActive(false);
        if (index >= 0 && index < t.childCount) t.GetChild(index).gameObject.SetActive(true);
    }

    /// <summary>The highest truck number a lock key (and so a purchase) exists for.</summary>
    private static int LastLockable => Constant.CarLockKeys.Count - 1;

    /// <summary>The last carousel position that has a truck to show.</summary>
    private int LastPosition => CarContainer == null ? 0 : Math.Max(0, Math.Min(TruckCatalog.Last, CarContainer.transform.childCount - 1));

    public void moveRight()
    {
        if (Body_no >= LastLockable || Body_no >= LastPosition) return;
        Body_no++;
        ShowPosition(Body_no);
    }

    public void moveLeft()
    {
        if (Body_no <= 0) return;
        Body_no--;
        ShowPosition(Body_no);
    }

    private void ShowPosition(int p)
    {
        ShowOnly(CarContainer, p);
        if (p < framingFov.Length && CarSelectionCamera != null && CarSelectionCamera.GetComponent<Camera>() is { } cam) cam.fieldOfView = framingFov[p];
        left_button?.SetActive(p != 0);
        rightbutton?.SetActive(p < TruckCatalog.Last);
        if (p == 0 || IsOwned(p)) ShowOwned();
        else
        {
            goButton?.SetActive(false);
            unlockdialog?.SetActive(true);
            UnlockThisCarButton?.SetActive(true);
            Prices?.SetActive(true);
            var priceText = Prices?.GetComponentInChildren<Text>();
            if (priceText != null) priceText.text = Coins.Grouped(PriceOf(p));
        }
        currentCar = p;
        setStats(p);
        ShowNameAndShortfall();
    }

    private void ShowNameAndShortfall()
    {
        if (truckName != null) truckName.text = currentCar < truckNames.Length ? truckNames[currentCar] : "";
        if (shortCoinsText == null) return;
        int missing = PriceOf(currentCar) - Coins.Balance;
        shortCoinsText.text = currentCar > 0 && !IsOwned(currentCar) && missing > 0
            ? "NOT ENOUGH COINS: YOU NEED " + Coins.Grouped(missing) + " MORE"
            : "";
    }

    private void ShowOwned()
    {
        goButton?.SetActive(true);
        unlockdialog?.SetActive(false);
        UnlockThisCarButton?.SetActive(false);
        Prices?.SetActive(false);
    }

    private static bool IsOwned(int p) => p == 0 || (p <= LastLockable && Settings.GetInt(Constant.CarLockKeys[p], 0) != 0);

    public int PriceOf(int p) => p switch
    {
        1 => PriceCar1, 2 => PriceCar2, 3 => PriceCar3, 4 => PriceCar4, 5 => PriceCar5,
        6 => PriceCar6, 7 => PriceCar7, 8 => PriceCar8, 9 => PriceCar9, _ => 0,
    };

    public void setStats(int input)
    {
        if (Stats == null) return;
        if (input == -1)
        {
            for (int j = 0; j < Stats.transform.childCount; j++) Stats.transform.GetChild(j).gameObject.SetActive(false);
            return;
        }
        if (input > LastLockable)
        {
            Stats.SetActive(false);
            return;
        }
        for (int j = 0; j < Stats.transform.childCount; j++) Stats.transform.GetChild(j).gameObject.SetActive(j == input);
    }

    public void UnlockThisTruck()
    {
        int p = currentCar;
        if (p < 1 || p > LastLockable) return;
        if (!Coins.TrySpend(PriceOf(p)))
        {
            // Refused where the player looks: a buzz and the shortfall in a toast.
            MenuSound.Play(MenuSound.Refused);
            Toast.Show("NOT ENOUGH COINS: YOU NEED " + Coins.Grouped(PriceOf(p) - Coins.Balance) + " MORE", MenuWidgets.Danger);
            return;
        }
        Settings.SetInt(Constant.CarLockKeys[p], 1);
        RefreshCoins();
        ShowOwned();
        ShowNameAndShortfall();
    }

    public void NowLoadLevel()
    {
        loadingScreenObject?.SetActive(true);
        Settings.SetInt(Constant.SelectedCarNo, currentCar);
        MMS?.loadGameplayScene();
    }

    public void BackButton()
    {
        RefreshCoins();
        ShowGarageView(false);
        CarSelectionStuff?.SetActive(false);
        if (MMS != null) MMS.mainBackground?.SetActive(true);
        if (MMS != null && MMS.PlayerCoinsMainmenu != null) MMS.UpdateCoins(MMS.PlayerCoinsMainmenu);
    }

    /// <summary>
    /// Back to mode selection. There is no scene of that name: the main menu is reopened through the
    /// loading scene with the flag that makes it open on mode selection.
    /// </summary>
    public void Home()
    {
        BackStack.stack.Clear();
        Constant.Isnext = true;
        Constant.CurrentScene = Constant.HomeScreen;
        StartCoroutine(LoadScene(Constant.LoadingScreen));
    }

    public IEnumerator LoadScene(string SceneName)
    {
        loadingScreenObject?.SetActive(true);
        var op = SceneManager.LoadSceneAsync(SceneName);
        // The garage goes with the old scene, so the line is written when the load completes.
        op.completed += _ => Debug.LogDebug("Loading complete " + SceneName);
        yield break;
    }

    public void ShowRewardedVideoToEarnCoins() => AdController.AdUtility?.ShowRewardedAd(this);

    public void RewardedVideoComplete()
    {
        Coins.Add(Economy.GarageVideoReward);
        Toast.Show("+" + Coins.Grouped(Economy.GarageVideoReward) + " COINS", MenuWidgets.Gold);
        RefreshCoins();
        ShowNameAndShortfall();
    }

    /// <summary>Writes the balance into the coin counter.</summary>
    public void RefreshCoins()
    {
        if (EarnedCoins == null || EarnedCoins.transform.childCount == 0) return;
        var label = EarnedCoins.transform.GetChild(0).GetComponent<Text>();
        if (label != null) label.text = Coins.Grouped(Coins.Balance);
    }

    private Coroutine? glide;

    /// <summary>Moves and turns the camera to a pose over the duration, easing out, by the shorter rotation.</summary>
    private static IEnumerator Glide(Transform cam, Vector3 toPosition, Quaternion toRotation, float duration)
    {
        var fromPosition = cam.position;
        var fromRotation = cam.rotation;
        if (Quaternion.Dot(fromRotation, toRotation) < 0) toRotation = Quaternion.Negate(toRotation);
        for (float t = 0; t < duration; t += Time.deltaTime)
        {
            float k = t / duration;
            k = 1 - (1 - k) * (1 - k);
            cam.SetPositionAndRotation(Vector3.Lerp(fromPosition, toPosition, k), Quaternion.Slerp(fromRotation, toRotation, k));
            yield return null;
        }
        cam.SetPositionAndRotation(toPosition, toRotation);
    }

    public IEnumerator CameraTweek()
    {
        while (true)
        {
            for (int i = 0; i < 2; i++)
            {
                var target = i < camPos.Length ? camPos[i] : null;
                if (CarSelectionCamera != null && target != null)
                {
                    if (glide != null) StopCoroutine(glide);
                    glide = StartCoroutine(Glide(CarSelectionCamera.transform, target.position, target.rotation, 7f));
                }
                yield return new WaitForSecondsRealtime(8f);
            }
        }
    }
}
