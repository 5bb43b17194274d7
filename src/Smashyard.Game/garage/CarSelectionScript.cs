using System.Collections;
using System.Globalization;
using System.Numerics;
using Smashyard.Engine;
using Smashyard.Engine.UI;

namespace Smashyard.Game;

/// <summary>
/// The garage: a carousel of the trucks with their statistics, lock, price and the coin balance; buying a
/// truck, a video for coins, and leaving with the shown truck (go), to the level grid (back) or to mode
/// selection (home). A slow camera move runs while it is open.
/// </summary>
public class CarSelectionScript : Behaviour, RewardedVideoListenrer
{
    private const int VideoCoins = 350;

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
        setStats(0);
    }

    private void TakePrices()
    {
        if (pricesTaken) return;
        pricesTaken = true;
        PriceCar1 = Constant.PriceCar1; PriceCar2 = Constant.PriceCar2; PriceCar3 = Constant.PriceCar3;
        PriceCar4 = Constant.PriceCar4; PriceCar5 = Constant.PriceCar5; PriceCar6 = Constant.PriceCar6;
        PriceCar7 = Constant.PriceCar7; PriceCar8 = Constant.PriceCar8; PriceCar9 = Constant.PriceCar9;
    }

    public void setUpCarSelection()
    {
        // The prices are needed by the first showing, which can come before Start.
        TakePrices();
        CarSelectionCanvas?.SetActive(true);
        LevelSelectionCanvas?.SetActive(false);
        CarSelectionCamera?.SetActive(true);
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
    }

    private static void ShowOnly(GameObject? parent, int index)
    {
        if (parent == null) return;
        var t = parent.transform;
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.SetActive(false);
        if (index >= 0 && index < t.childCount) t.GetChild(index).gameObject.SetActive(true);
    }

    /// <summary>The last carousel position that has a truck to show.</summary>
    private int LastPosition => CarContainer == null ? 0 : Math.Max(0, Math.Min(5, CarContainer.transform.childCount - 1));

    public void moveRight()
    {
        if (Body_no > 8 || Body_no >= LastPosition) return;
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
        left_button?.SetActive(p != 0);
        rightbutton?.SetActive(p < 5);
        if (p == 0 || IsOwned(p)) ShowOwned();
        else
        {
            goButton?.SetActive(false);
            unlockdialog?.SetActive(true);
            UnlockThisCarButton?.SetActive(true);
            Prices?.SetActive(true);
            var priceText = Prices?.GetComponentInChildren<Text>();
            if (priceText != null) priceText.text = PriceOf(p).ToString("N0", CultureInfo.InvariantCulture);
        }
        currentCar = p;
        setStats(p);
        ShowNameAndShortfall();
    }

    private void ShowNameAndShortfall()
    {
        if (truckName != null) truckName.text = currentCar < truckNames.Length ? truckNames[currentCar] : "";
        if (shortCoinsText == null) return;
        int missing = PriceOf(currentCar) - Settings.GetInt(Constant.PlayerCoins, Constant.defaultPlayerCoins);
        shortCoinsText.text = currentCar > 0 && !IsOwned(currentCar) && missing > 0
            ? "NOT ENOUGH COINS: YOU NEED " + missing.ToString("N0", CultureInfo.InvariantCulture) + " MORE"
            : "";
    }

    private void ShowOwned()
    {
        goButton?.SetActive(true);
        unlockdialog?.SetActive(false);
        UnlockThisCarButton?.SetActive(false);
        Prices?.SetActive(false);
    }

    private static bool IsOwned(int p) => p == 0 || (p <= 9 && Settings.GetInt(Constant.CarLockKeys[p], 0) != 0);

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
        if (input > 9)
        {
            Stats.SetActive(false);
            return;
        }
        for (int j = 0; j < Stats.transform.childCount; j++) Stats.transform.GetChild(j).gameObject.SetActive(j == input);
    }

    public void UnlockThisTruck()
    {
        int p = currentCar;
        if (p < 1 || p > 9) return;
        int price = PriceOf(p);
        if (Settings.GetInt(Constant.PlayerCoins, Constant.defaultPlayerCoins) < price) return;
        Settings.SetInt(Constant.CarLockKeys[p], 1);
        Settings.SetInt(Constant.PlayerCoins, Settings.GetInt(Constant.PlayerCoins, Constant.defaultPlayerCoins) - price);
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
        CarSelectionCamera?.SetActive(false);
        CarSelectionCanvas?.SetActive(false);
        LevelSelectionCanvas?.SetActive(true);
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
        op.completed += _ => Debug.Log("Loading complete " + SceneName);
        yield break;
    }

    public void ShowRewardedVideoToEarnCoins() => AdController.AdUtility?.ShowRewardedAd(this);

    public void RewardedVideoComplete()
    {
        Settings.SetInt(Constant.PlayerCoins, Settings.GetInt(Constant.PlayerCoins, Constant.defaultPlayerCoins) + VideoCoins);
        RefreshCoins();
        ShowNameAndShortfall();
    }

    /// <summary>Writes the balance into the coin counter.</summary>
    public void RefreshCoins()
    {
        if (EarnedCoins == null || EarnedCoins.transform.childCount == 0) return;
        var label = EarnedCoins.transform.GetChild(0).GetComponent<Text>();
        if (label != null) label.text = Settings.GetInt(Constant.PlayerCoins, Constant.defaultPlayerCoins).ToString("N0", CultureInfo.InvariantCulture);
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
