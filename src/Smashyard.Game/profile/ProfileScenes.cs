using Smashyard.Engine.UI;
using static Smashyard.Game.MenuWidgets;

namespace Smashyard.Game;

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

    /// <summary>The loading scene: a title, a tip and the draining bar, over a dark backdrop.</summary>
    public static void BuildLoading()
    {
        var camera = new GameObject("Main Camera") { tag = Tags.MainCamera };
        camera.AddComponent<Camera>(c =>
        {
            c.clearFlags = CameraClearFlags.SolidColor;
            c.backgroundColor = new Color(0.06f, 0.07f, 0.11f);
        });

        var canvas = Canvas("Canvas", 0);
        var background = Panel("Background", canvas, DarkPanel());
        background.Fill();
        background.GetComponent<Image>()!.raycastTarget = false;

        Icon("Emblem", canvas, IconKind.Trophy, Gold).At(0.5f, 0.7f, 0, 0, 120, 120);
        Label("Title", canvas, "LOADING...", 64, Gold, TextAnchor.MiddleCenter, outline: true).gameObject.At(0.5f, 0.52f, 0, 0, 900, 90);
        Label("Tip", canvas, "Tip: hold Space for the handbrake and swing your tail into a rival.", 26, Muted).gameObject.At(0.5f, 0.4f, 0, 0, 1100, 44);

        var filler = ProgressBar("LoadingBar", canvas, Gold, 1f);
        filler.gameObject.name = "LoadingFiller";
        filler.transform.parent!.gameObject.At(0.5f, 0.25f, 0, 0, 760, 34);

        new GameObject("Loading").AddComponent<Loading>(l =>
        {
            l.LoadingFiller = filler;
            l.time = 0.2f;
        });
    }
}
