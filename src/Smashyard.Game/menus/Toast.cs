using Smashyard.Engine.UI;
using static Smashyard.Game.MenuWidgets;

namespace Smashyard.Game;

/// <summary>
/// A short message at the bottom of the screen that fades by itself (real time, so also while paused):
/// a link that could not be opened, a refused purchase, a reward paid.
/// </summary>
public sealed class Toast : Behaviour
{
    public const float ShowSeconds = 2.6f, FadeSeconds = 0.4f;

    public Text? text;
    public CanvasGroup? group;
    public GameObject? box;
    private float left;

    private static Holder H => GameContext.Current.Slot<Holder>();

    /// <summary>The message shown now, or null.</summary>
    public static string? Current => H.toast is { } t && t && t.box != null && t.box.activeSelf ? t.text?.text : null;

    /// <summary>Shows a message, replacing the one on screen.</summary>
    public static void Show(string message, Color? color = null)
    {
        var h = H;
        if (h.toast == null) h.toast = Build();
        h.toast!.Present(message, color ?? Ink);
    }

    private static Toast Build()
    {
        var canvas = Canvas("ToastCanvas", 60);
        var box = Panel("ToastBox", canvas, DarkPanel()).At(0.5f, 0.5f, 0, 40, 760, 64);
        box.GetComponent<Image>()!.raycastTarget = false;
        var group = box.AddComponent<CanvasGroup>(g => { g.blocksRaycasts = false; g.interactable = false; });
        var label = FullLabel("ToastText", box, "", 26, Ink);
        label.raycastTarget = false;
        box.SetActive(false);
        return canvas.AddComponent<Toast>(t => { t.text = label; t.group = group; t.box = box; });
    }

    private void Present(string message, Color color)
    {
        if (text != null) { text.text = message; text.color = color; }
        if (group != null) group.alpha = 1f;
        box?.SetActive(true);
        left = ShowSeconds;
    }

    protected override void Update()
    {
        if (left <= 0f || box == null || !box.activeSelf) return;
        left -= Time.unscaledDeltaTime;
        if (group != null) group.alpha = Math.Clamp(left / FadeSeconds, 0f, 1f);
        if (left <= 0f) box.SetActive(false);
    }

    private sealed class Holder { public Toast? toast; }
}
