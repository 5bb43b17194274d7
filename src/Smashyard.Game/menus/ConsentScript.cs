
namespace Smashyard.Game;

/// <summary>
/// The consent screen of the first start. Its answer starts the advertising SDK; from then on it hides
/// itself at every start and the SDK starts with consent (the stored value only says it was answered).
/// </summary>
public class ConsentScript : Behaviour
{
    public string PrivacyPolicyLink = "";
    public string TermConditionsLink = MenuLinks.TermsAndConditions;
    public string TempPrivacyPolicyLink = MenuLinks.PrivacyPolicy;
    public GameObject? dilog;

    protected override void Start()
    {
        dilog = transform.childCount > 0 ? transform.GetChild(0).gameObject : null;
        if (Settings.GetInt(Constant.ConsentAccepted, 0) != 0)
        {
            if (!AdController.IsInitialized) InitilizedSDKs(true);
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
        if (!AdController.IsInitialized) InitilizedSDKs(consent);
        dilog?.SetActive(false);
    }

    public void openPrivacyPolicy() => Application.OpenURL(string.IsNullOrEmpty(PrivacyPolicyLink) ? TempPrivacyPolicyLink : PrivacyPolicyLink);

    public void openTermPolicy() => Application.OpenURL(TermConditionsLink);

    public void InitilizedSDKs(bool consent) => AdController.AdUtility?.Initialize(consent);
}
