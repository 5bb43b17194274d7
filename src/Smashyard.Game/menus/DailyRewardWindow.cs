using System.Collections;
using Smashyard.Engine.UI;

namespace Smashyard.Game;

/// <summary>
/// The daily-reward window: it opens by itself once per profile, pays the coins of a claimed day,
/// shows what was won and marks the days already claimed.
/// </summary>
public class DailyRewardWindow : Behaviour
{
    public GameObject? canvas;
    public Text? mainmenuCoins;
    /// <summary>One claimed mark per day; index = day - 1.</summary>
    public GameObject?[] ClaimSprites = new GameObject?[DailyRewardCalendar.Days];
    public GameObject? rewardPanel;
    public Image? rewardImage;
    /// <summary>The picture of each day's reward; index = day - 1.</summary>
    public Sprite?[] dayPictures = Array.Empty<Sprite?>();
    public Text? rewardText;
    public DailyRewardCalendar? calendar;
    /// <summary>The consent screen: the first reward waits until it is answered.</summary>
    public ConsentScript? consent;

    protected override void Start()
    {
        if (Settings.GetInt(Constant.IsfirsttimeReward, 0) != 0)
        {
            canvas?.SetActive(false);
            return;
        }
        StartCoroutine(OpenLater());
    }

    private IEnumerator OpenLater()
    {
        yield return new WaitForSeconds(2f);
        while (consent != null && consent.IsOpen) yield return null;
        Open();
        Settings.SetInt(Constant.IsfirsttimeReward, 1);
    }

    /// <summary>Shows the window (the start panel's daily-reward button calls this too).</summary>
    public void Open()
    {
        rewardPanel?.SetActive(false);
        canvas?.SetActive(true);
        calendar?.Refresh();
    }

    public void Close()
    {
        rewardPanel?.SetActive(false);
        canvas?.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (calendar == null) return;
        calendar.onClaimPrize += OnClaimPrize;
        calendar.onRefresh += ShowClaimedMarks;
    }

    protected override void OnDisable()
    {
        if (calendar == null) return;
        calendar.onClaimPrize -= OnClaimPrize;
        calendar.onRefresh -= ShowClaimedMarks;
    }

    private void ShowClaimedMarks()
    {
        if (calendar == null) return;
        int claimed = calendar.ClaimedDays;
        for (int i = 0; i < ClaimSprites.Length; i++)
            ClaimSprites[i]?.SetActive(i < claimed);
    }

    /// <summary>Pays the coins of a claimed day; they follow the day number, not the calendar's amount.</summary>
    public void OnClaimPrize(int day)
    {
        var reward = calendar?.RewardOf(day) ?? new DailyReward(0, "");
        rewardPanel?.SetActive(true);
        if (rewardImage != null && day >= 1 && day <= dayPictures.Length && dayPictures[day - 1] is { } picture) rewardImage.sprite = picture;
        if (rewardText != null)
            rewardText.text = reward.reward >= 1 ? string.Format("You got {0} {1}!", reward.reward, reward.unit) : string.Format("You got {0}!", reward.unit);
        int coins = CoinsForDay(day);
        int balance = Coins.Add(coins);
        if (mainmenuCoins != null) mainmenuCoins.text = Coins.Grouped(balance);
        ShowClaimedMarks();
    }

    public static int CoinsForDay(int day) => day >= 1 && day <= Economy.DailyCoins.Count ? Economy.DailyCoins[day - 1] : 0;
}
