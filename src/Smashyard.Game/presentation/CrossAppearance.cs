using System.Collections;
using Smashyard.Engine.Tweening;
using Smashyard.Engine.UI;

namespace Smashyard.Game;

/// <summary>
/// Holds a close button back for a moment after its panel opens, then pops it in, so a panel cannot be
/// dismissed at once. The wait is real time; the pop uses game time, so a paused game keeps it small.
/// </summary>
public class CrossAppearance : Behaviour
{
    public float TimeOfAppearing = 2.5f;

    private Image? image;

    protected override void OnEnable()
    {
        image = gameObject.GetComponent<Image>();
        // A pop still running from the last time the panel was shown would fight the new one.
        Tween.Kill(transform, complete: false);
        StopAllCoroutines();
        if (image is not null) image.enabled = false;
        Tween.Scale(transform, 0f, 0.001f);
        StartCoroutine(Appear());
    }

    private IEnumerator Appear()
    {
        yield return new WaitForSecondsRealtime(TimeOfAppearing);
        if (image is not null) image.enabled = true;
        Tween.Scale(transform, 0f, 0.001f).OnComplete(() => Tween.Scale(transform, 1f, 0.75f));
    }
}
