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
    /// <summary>The loading scene: a title, a tip and the draining bar, over a dark backdrop.</summary>
    public static void BuildLoading()
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.AddComponent<Camera>(c =>
        {
            c.clearFlags = CameraClearFlags.SolidColor;
            c.backgroundColor = new Color(0.06f, 0.07f, 0.11f);
        });

        var canvas = UiFactory.Canvas("Canvas");
        var root = canvas.transform;
        var background = UiFactory.Panel(root, "Background", Vector2.Zero, tint: new Color(0.75f, 0.8f, 0.95f));
        background.rectTransform.Stretch();
        background.raycastTarget = false;

        UiFactory.Icon(root, "Emblem", IconKind.Trophy, 120, UiTheme.Accent).rectTransform.At(new Vector2(0.5f, 0.7f), Vector2.Zero);
        UiFactory.Label(root, "Title", "LOADING...", 64, new Vector2(900, 90), UiTheme.Accent).rectTransform.At(new Vector2(0.5f, 0.52f), Vector2.Zero);
        UiFactory.Label(root, "Tip", "Tip: hold Space for the handbrake and swing your tail into a rival.", 26,
            new Vector2(1100, 44), UiTheme.TextDim, outline: false).rectTransform.At(new Vector2(0.5f, 0.4f), Vector2.Zero);

        var filler = UiFactory.ProgressBar(root, "LoadingBar", new Vector2(760, 34), UiTheme.Accent, 1f);
        filler.gameObject.name = "LoadingFiller";
        ((RectTransform)filler.transform.parent!).At(new Vector2(0.5f, 0.25f), Vector2.Zero);

        new GameObject("Loading").AddComponent<Loading>(l =>
        {
            l.LoadingFiller = filler;
            l.time = 0.2f;
        });
    }
}
