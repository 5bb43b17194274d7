using System.Numerics;
using Smashyard.Engine;
using Smashyard.Engine.UI;

namespace Smashyard.Game.Content;

/// <summary>The boot scene and the loading scene.</summary>
public static class ProfileScenes
{
    /// <summary>The first scene: the boot object and the services that live for the whole run.</summary>
    public static void BuildBoot()
    {
        new GameObject("GameState").AddComponent<GameState>();
        EngineObject.DontDestroyOnLoad(PresentationObjects.CreateSoundManager());
        new GameObject("AdController").AddComponent<AdController>();
        // Personalisation of the large banner cannot follow the player's answer from a scene value, so it never asks for it.
        new GameObject("BigBannerAd").AddComponent<BigBannerAd>(b => b.m_consent = false);
        new GameObject("QualityHandler").AddComponent<QualityHandler>();
    }

    /// <summary>The loading scene: a camera, a backdrop, a title and the draining bar.</summary>
    public static void BuildLoading()
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.AddComponent<Camera>(c =>
        {
            c.clearFlags = CameraClearFlags.SolidColor;
            c.backgroundColor = new Color(0.08f, 0.08f, 0.1f);
        });

        var canvas = new GameObject("Canvas", rectTransform: true);
        Stretch(canvas);

        var background = UiChild("Background", canvas);
        Stretch(background);
        background.AddComponent<Image>();

        var title = UiChild("Title", canvas);
        Place(title, new Vector2(0.5f, 0.6f), new Vector2(800, 90));
        title.AddComponent<Text>(t =>
        {
            t.text = "LOADING...";
            t.fontSize = 56;
        });

        var bar = UiChild("LoadingBar", canvas);
        Place(bar, new Vector2(0.5f, 0.25f), new Vector2(720, 28));
        bar.AddComponent<Image>();

        var fill = UiChild("LoadingFiller", bar);
        Stretch(fill);
        var filler = fill.AddComponent<Image>(i => i.fillAmount = 1f);

        new GameObject("Loading").AddComponent<Loading>(l =>
        {
            l.LoadingFiller = filler;
            l.time = 0.2f;
        });
    }

    private static GameObject UiChild(string name, GameObject parent)
    {
        var go = new GameObject(name, rectTransform: true);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    private static void Stretch(GameObject go)
    {
        var rt = go.rectTransform!;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
    }

    private static void Place(GameObject go, Vector2 anchor, Vector2 size)
    {
        var rt = go.rectTransform!;
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = Vector2.Zero;
    }
}
