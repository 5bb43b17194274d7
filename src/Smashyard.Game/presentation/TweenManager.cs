using System.Numerics;
using Smashyard.Engine.Tweening;
using Smashyard.Engine.UI;

namespace Smashyard.Game;

/// <summary>
/// The entrance animation of a menu or HUD element, set up per element in the scene: a slide of its
/// anchored position, a scale and a fade of its canvas group, each with its own delay, optionally looping,
/// optionally with a whoosh. It replays every time the element is shown and runs on real time, so it also
/// plays while the game is paused.
/// </summary>
public class TweenManager : Behaviour
{
    public bool isPosition = true;
    public bool isX;
    public float startX, endX;
    public bool isY = true;
    public float startY, endY;
    public float positionDelay;
    public bool isLoopable;
    public bool playSound;
    public bool playSoundOnStart;

    public bool isScale;
    public float startScale = 2f, endScale = 1f;
    public float delayDuration;
    public bool isScaleLoop;

    public bool isFade;
    public float startFadeVal = 1f, endFadeVal;
    public float fadeDelay;
    public bool isLoop;

    public float duration = 1f;
    public Ease ease = Ease.Linear;
    public RectTransform? rect;

    /// <summary>Whooshes this element asked the sound manager for.</summary>
    internal int whooshes;

    protected override void OnEnable()
    {
        rect = gameObject.rectTransform;
        // Only the position and scale tweens live on the rectangle; a fade on the group runs on.
        if (rect is not null) Tween.Kill(rect, complete: false);
        else Tween.Kill(transform, complete: false);

        if (isPosition)
        {
            if (rect is null) Debug.LogWarning($"TweenManager on '{name}' has no rect transform; its slide is skipped.");
            else Slide(rect);
        }
        if (isScale)
        {
            transform.localScale = new Vector3(startScale, startScale, startScale);
            Tween.Scale(transform, endScale, duration).SetUpdate(realTime: true).SetDelay(delayDuration).SetLoops(isScaleLoop ? -1 : 1);
        }
        if (isFade && gameObject.GetComponent<CanvasGroup>() is { } group)
        {
            group.alpha = startFadeVal;
            Tween.Fade(group, endFadeVal, duration).SetDelay(fadeDelay).SetEase(ease).SetLoops(isLoop ? -1 : 1).SetUpdate(realTime: true);
        }
    }

    private void Slide(RectTransform r)
    {
        var now = r.anchoredPosition;
        r.anchoredPosition = new Vector2(isX ? startX : now.X, isY ? startY : now.Y);
        var to = new Vector2(isX ? endX : now.X, isY ? endY : now.Y);
        Tween.AnchoredPosition(r, to, duration).SetEase(ease).SetUpdate(realTime: true).SetLoops(isLoopable ? -1 : 1).SetDelay(positionDelay)
            .OnStart(() => { if (playSoundOnStart) Whoosh(); })
            .OnComplete(() => { if (playSound) Whoosh(); });
    }

    private void Whoosh()
    {
        var sm = SoundManager.instance;
        if (!sm) return;
        whooshes++;
        sm!.WhooshSound();
    }
}
