
namespace Smashyard.Game;

/// <summary>
/// The consent screen of the first start. Its answer starts the advertising SDK and is kept under
/// <see cref="PersonalisedAdsKey"/>; every later start hides the screen and starts the SDK with that answer.
/// A profile that was answered before the answer itself was kept is asked again.
/// </summary>
public class ConsentScript : Behaviour
{
    public string PrivacyPolicyLink = "";
    public string TermConditionsLink = MenuLinks.TermsAndConditions;
    public string TempPrivacyPolicyLink = MenuLinks.PrivacyPolicy;
    public GameObject? dilog;

    /// <summary>Settings key of the answer itself: 1 personalised ads, 0 not.</summary>
    public const string PersonalisedAdsKey = "PersonalisedAds";

    /// <summary>The answer kept from an earlier start, or null when there is none.</summary>
    public static bool? StoredAnswer =>
        Settings.GetInt(Constant.ConsentAccepted, 0) != 0 && Settings.HasKey(PersonalisedAdsKey)
            ? Settings.GetInt(PersonalisedAdsKey, 0) == 1
            : null;

    /// <summary>The screen is waiting for an answer (the menu holds everything else back meanwhile).</summary>
    public bool IsOpen => dilog != null && dilog.activeInHierarchy;

    protected override void Awake() => dilog = transform.childCount > 0 ? transform.GetChild(0).gameObject : null;

    protected override void Start()
    {
        if (StoredAnswer is { } answer)
        {
            if (!AdController.IsInitialized) InitilizedSDKs(answer);
            dilog?.SetActive(false);
            return;
        }
        if (string.IsNullOrEmpty(PrivacyPolicyLink)) PrivacyPolicyLink = TempPrivacyPolicyLink;
        dilog?.SetActive(true);
    }

    public void Yes() => Answer(true);

    public void No() => Answer(false);

    private void Answer(bool consent)
    {
        Settings.SetInt(Constant.ConsentAccepted, 1);
        Settings.SetInt(PersonalisedAdsKey, consent ? 1 : 0);
        if (!AdController.IsInitialized) InitilizedSDKs(consent);
        else AdController.AdUtility?.SetConsent(consent);
        dilog?.SetActive(false);
    }

    /// <summary>The settings panel changes the answer: kept, and used by every later request.</summary>
    public static void ChangeAnswer(bool consent)
    {
        Settings.SetInt(Constant.ConsentAccepted, 1);
        Settings.SetInt(PersonalisedAdsKey, consent ? 1 : 0);
        if (AdController.AdUtility is { } ads)
        {
            if (AdController.IsInitialized) ads.SetConsent(consent);
            else ads.Initialize(consent);
        }
    }

    public void openPrivacyPolicy() => MenuLinks.Open(string.IsNullOrEmpty(PrivacyPolicyLink) ? TempPrivacyPolicyLink : PrivacyPolicyLink);

    public void openTermPolicy() => MenuLinks.Open(TermConditionsLink);

    public void InitilizedSDKs(bool consent) => AdController.AdUtility?.Initialize(consent);
}
