/*
 * Runs the rating box: a star click repaints the row and reveals the submit button, and submitting
 * records the rating, swaps the box for the thanks panel and may open the store.
 */
using Smashyard.Engine.UI;

namespace Smashyard.Game;

/// <summary>The star-rating prompt: pick one to five stars and submit; four or five open the store page.</summary>
public class handleRateUs : Behaviour
{
    public GameObject? Stars;
    public Sprite? ClickedStar, UnclickedStar;
    public int StarsRatted;
    public GameObject? RateUsBox, ThanksBox;
    public Button? RateUsButton;
    public GameObject? SubmitButton;

    protected override void OnEnable()
    {
        StarsRatted = 0;
        Paint(0);
    }

    public void starCliked(int index)
    {
        SubmitButton?.SetActive(true);
        StarsRatted = index;
        Paint(index);
    }

    private void Paint(int lit)
    {
        if (Stars == null) return;
        // The clamp bounds the lit count and n stops at the children present, so odd scenes cause
        // no index error. With lit 3, children 0 to 2 get ClickedStar, 3 and 4 UnclickedStar.
        lit = Math.Clamp(lit, 0, 5);
        int n = Math.Min(5, Stars.transform.childCount);
        for (int i = 0; i < n; i++)
        {
            var img = Stars.transform.GetChild(i).GetComponent<Image>();
            if (img != null) img.sprite = i < lit ? ClickedStar : UnclickedStar;
        }
    }

    public void RateUsSubmit()
    {
        if (RateUsButton != null) RateUsButton.interactable = false;
        Settings.SetInt(Constant.RateUs, 1);
        RateUsBox?.SetActive(false);
        ThanksBox?.SetActive(true);
        if (StarsRatted > 3) MenuLinks.Open(MenuLinks.StorePage);
    }
}
