using System.Numerics;
using Smashyard.Engine.UI;

namespace Smashyard.Game;

/// <summary>
/// The game's widget kit: the look of every screen (colours, panels, buttons, labels) and small builders for
/// its widgets. Every screen is built with it, so the whole game looks alike.
/// </summary>
public static class MenuWidgets
{
    public static readonly Color Ink = new(0.96f, 0.97f, 1f);
    public static readonly Color Muted = new(0.72f, 0.78f, 0.88f);
    public static readonly Color Gold = new(1f, 0.8f, 0.2f);
    public static readonly Color Danger = new(1f, 0.42f, 0.35f);
    public static readonly Color Track = new(0.05f, 0.07f, 0.12f);

    public static Sprite DarkPanel() => Sprite.Panel(18, new Color(0.16f, 0.21f, 0.32f), new Color(0.08f, 0.11f, 0.18f), 3, new Color(0.32f, 0.45f, 0.66f));
    public static Sprite CardPanel() => Sprite.Panel(14, new Color(0.24f, 0.31f, 0.46f), new Color(0.13f, 0.17f, 0.27f), 3, new Color(0.45f, 0.6f, 0.85f));
    public static Sprite Orange() => Sprite.Panel(14, new Color(1f, 0.7f, 0.15f), new Color(0.9f, 0.42f, 0.05f), 3, new Color(1f, 0.88f, 0.6f));
    public static Sprite Blue() => Sprite.Panel(14, new Color(0.27f, 0.55f, 0.95f), new Color(0.13f, 0.32f, 0.68f), 3, new Color(0.65f, 0.8f, 1f));
    public static Sprite Green() => Sprite.Panel(14, new Color(0.36f, 0.85f, 0.4f), new Color(0.15f, 0.58f, 0.22f), 3, new Color(0.75f, 1f, 0.75f));
    public static Sprite Red() => Sprite.Panel(14, new Color(0.92f, 0.3f, 0.25f), new Color(0.62f, 0.12f, 0.1f), 3, new Color(1f, 0.7f, 0.65f));
    public static Sprite Grey() => Sprite.Panel(14, new Color(0.42f, 0.45f, 0.52f), new Color(0.25f, 0.27f, 0.33f), 3, new Color(0.7f, 0.72f, 0.78f));
    public static Sprite LockVeil() => Sprite.Panel(14, new Color(0.05f, 0.06f, 0.1f, 0.62f), new Color(0.02f, 0.02f, 0.05f, 0.8f), 3, new Color(0.9f, 0.35f, 0.3f));

    public static GameObject Ui(string name, GameObject? parent)
    {
        var go = new GameObject(name, rectTransform: true);
        if (parent != null) go.transform.SetParent(parent.transform, false);
        return go;
    }

    public static RectTransform Rt(this GameObject go) => go.rectTransform!;

    /// <summary>Every button of the kit clicks when pressed.</summary>
    public static void Clicks(Button b) => b.onClick.AddListener(ClickSound);

    private static void ClickSound() => MenuSound.Play(MenuSound.ButtonClick);

    /// <summary>
    /// The entrance of a panel or dialog: each time it is shown it grows from a little smaller to its size and
    /// fades in, on real time (so also under a paused game).
    /// </summary>
    public static TweenManager Entrance(GameObject panel)
    {
        if (panel.GetComponent<CanvasGroup>() is null) panel.AddComponent<CanvasGroup>();
        return panel.AddComponent<TweenManager>(t =>
        {
            t.isPosition = false;
            t.isScale = true;
            t.startScale = 0.92f;
            t.endScale = 1f;
            t.isFade = true;
            t.startFadeVal = 0f;
            t.endFadeVal = 1f;
            t.duration = 0.22f;
            t.ease = Smashyard.Engine.Tweening.Ease.OutQuad;
        });
    }

    /// <summary>A cross (close) button that holds back a moment after its panel opens, then pops in.</summary>
    public static void PopsIn(Button close, float seconds = 0.8f) => close.gameObject.AddComponent<CrossAppearance>(c => c.TimeOfAppearing = seconds);

    /// <summary>A root canvas; higher orders draw on top and get the pointer first.</summary>
    public static GameObject Canvas(string name, int order, GameObject? parent = null)
    {
        var go = Ui(name, parent);
        go.Rt().Stretch();
        go.AddComponent<Canvas>(c => { c.sortingOrder = order; c.expandToFit = true; c.selectOnShow = true; });
        return go;
    }

    /// <summary>Places a rectangle by one anchor point of its parent (0..1, y up), its offset and size.</summary>
    public static GameObject At(this GameObject go, float ax, float ay, float x, float y, float w, float h)
    {
        var a = new Vector2(ax, ay);
        go.Rt().Place(a, a, new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(w, h));
        return go;
    }

    public static GameObject Fill(this GameObject go, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        go.Rt().Stretch(left, bottom, right, top);
        return go;
    }

    public static Image Picture(GameObject go, Sprite? sprite, Color? color = null, bool raycast = true) =>
        go.AddComponent<Image>(i =>
        {
            i.sprite = sprite;
            i.type = sprite is not null && sprite.shape == SpriteShape.Panel ? ImageType.Sliced : ImageType.Simple;
            i.color = color ?? Color.white;
            i.raycastTarget = raycast;
            i.preserveAspect = sprite is not null && sprite.shape == SpriteShape.Icon;
        });

    public static GameObject Panel(string name, GameObject parent, Sprite? sprite, Color? color = null)
    {
        var go = Ui(name, parent);
        Picture(go, sprite, color);
        return go;
    }

    public static Text Label(string name, GameObject parent, string text, float size, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, bool outline = false)
    {
        var go = Ui(name, parent);
        return go.AddComponent<Text>(t =>
        {
            t.text = text;
            t.fontSize = size;
            t.color = color ?? Ink;
            t.alignment = align;
            t.shrinkToFit = true;
            t.outline = outline;
        });
    }

    /// <summary>A filled label over the whole parent.</summary>
    public static Text FullLabel(string name, GameObject parent, string text, float size, Color? color = null, bool outline = true)
    {
        var t = Label(name, parent, text, size, color, TextAnchor.MiddleCenter, outline);
        t.gameObject.Fill(8, 4, 8, 4);
        return t;
    }

    public static GameObject Icon(string name, GameObject parent, IconKind kind, Color? color = null)
    {
        var go = Ui(name, parent);
        Picture(go, Sprite.Icon(kind, color, 64, 3, new Color(0, 0, 0, 0.7f)), null, raycast: false);
        return go;
    }

    /// <summary>A button with a look, an optional icon at its left and a caption.</summary>
    public static Button Button(string name, GameObject parent, string caption, Sprite look, Action onClick, float fontSize = 30, IconKind? icon = null)
    {
        var go = Ui(name, parent);
        Picture(go, look);
        var b = go.AddComponent<Button>();
        Clicks(b);
        b.onClick.AddListener(onClick);
        if (icon is { } k)
        {
            Icon("Icon", go, k).Rt().Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(44, 44));
            var t = Label("Caption", go, caption, fontSize, Ink, TextAnchor.MiddleCenter, outline: true);
            t.gameObject.Fill(58, 4, 10, 4);
        }
        else if (caption.Length > 0)
        {
            FullLabel("Caption", go, caption, fontSize);
        }
        return b;
    }

    /// <summary>A square icon button (arrows, close, back).</summary>
    public static Button IconButton(string name, GameObject parent, IconKind kind, Sprite look, Action onClick)
    {
        var go = Ui(name, parent);
        Picture(go, look);
        var b = go.AddComponent<Button>();
        Clicks(b);
        b.onClick.AddListener(onClick);
        Icon("Icon", go, kind).Fill(10, 10, 10, 10);
        return b;
    }

    /// <summary>The dimming that fills its parent behind a dialog.</summary>
    public static GameObject Shade(string name, GameObject parent, float alpha = 0.6f) =>
        Panel(name, parent, null, new Color(0, 0, 0, alpha)).Fill();

    /// <summary>A dialog's box: a dark panel at the middle of its parent (lifted by y) that enters as it is shown.</summary>
    public static GameObject DialogBox(string name, GameObject parent, float y, float width, float height)
    {
        var box = Panel(name, parent, DarkPanel()).At(0.5f, 0.5f, 0, y, width, height);
        Entrance(box);
        return box;
    }

    /// <summary>A dialog's heading, hung from the top edge of its box.</summary>
    public static Text Heading(string name, GameObject box, string text, float size, Color color, float y, float width, float height)
    {
        var t = Label(name, box, text, size, color, TextAnchor.MiddleCenter, outline: true);
        t.gameObject.At(0.5f, 1, 0, y, width, height);
        return t;
    }

    /// <summary>A title bar label at the top of a panel, below the banner strip.</summary>
    public static Text Title(GameObject panel, string text) =>
        Label("Title", panel, text, 46, Ink, TextAnchor.MiddleCenter, outline: true).gameObject.At(0.5f, 1f, 0, -112, 560, 64).GetComponent<Text>()!;

    /// <summary>The trough sprite of bars, sliders and lists.</summary>
    public static Sprite TrackLook(float radius) => Sprite.Panel(radius, Track, Track.WithAlpha(0.85f), 2, new Color(0, 0, 0, 0.6f));

    /// <summary>A coin counter: a card with the coin icon and the balance; returns the balance text.
    /// The text is the card's first child (the garage reads it from there).</summary>
    public static Text CoinCounter(string name, GameObject parent, string textName, string iconName, int coins)
    {
        var card = Panel(name, parent, CardPanel());
        var text = Label(textName, card, Game.Coins.Grouped(coins), 32, Gold, TextAnchor.MiddleRight, outline: true);
        text.gameObject.Fill(60, 4, 16, 4);
        Icon(iconName, card, IconKind.Coin).At(0, 0.5f, 34, 0, 44, 44);
        return text;
    }

    /// <summary>A rounded bar; returns its fill (a horizontal filled image: set fillAmount).</summary>
    public static Image ProgressBar(string name, GameObject parent, Color fillColor, float value = 1f)
    {
        var track = Panel(name, parent, TrackLook(14));
        track.GetComponent<Image>()!.raycastTarget = false;
        var fill = Picture(Ui("Fill", track).Fill(3, 3, 3, 3), Sprite.Panel(12, fillColor.Lighten(0.35f), fillColor), raycast: false);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = value;
        return fill;
    }

    /// <summary>A round gauge filled clockwise from the top; returns the fill.</summary>
    public static Image RadialGauge(string name, GameObject parent, Color fillColor, float value = 1f)
    {
        var back = Ui(name, parent);
        Picture(back, Sprite.Circle(Track, 128, 3, new Color(0, 0, 0, 0.6f)), raycast: false);
        var fill = Picture(Ui("Fill", back).Fill(6, 6, 6, 6), Sprite.Circle(fillColor, 128), raycast: false);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Radial360;
        fill.fillOrigin = 2;
        fill.fillAmount = value;
        return fill;
    }

    /// <summary>A horizontal slider over its whole rectangle (place it, then the track and handle follow).</summary>
    public static Slider Slider(string name, GameObject parent, float height, float value = 0.5f, Action<float>? onChanged = null)
    {
        var root = Ui(name, parent);
        // The whole bar catches the pointer, not only the thin track.
        Picture(root, null, Color.clear);
        var track = Panel("Track", root, TrackLook(height * 0.2f));
        track.Rt().Place(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0, height * 0.4f));
        var fillArea = Ui("FillArea", track).Fill(2, 2, 2, 2);
        var fill = Picture(Ui("Fill", fillArea), Sprite.Panel(height * 0.18f, Gold.Lighten(0.35f), Gold), raycast: false);
        fill.rectTransform.sizeDelta = Vector2.Zero;
        var handleArea = Ui("HandleArea", root).Fill(height * 0.5f, 0, height * 0.5f, 0);
        var handle = Picture(Ui("Handle", handleArea), Sprite.Circle(Color.white, 128, 4, Gold));
        handle.rectTransform.sizeDelta = new Vector2(height, 0);
        var s = root.AddComponent<Slider>(x => { x.fillRect = fill.rectTransform; x.handleRect = handle.rectTransform; x.targetGraphic = handle; });
        s.SetValueWithoutNotify(value);
        if (onChanged is not null) s.onValueChanged.AddListener(onChanged);
        return s;
    }

    /// <summary>A check box with its label to the right; the box is <paramref name="size"/> square.</summary>
    public static Toggle Toggle(string name, GameObject parent, string label, bool isOn, float size = 48, Action<bool>? onChanged = null)
    {
        var box = Panel(name, parent, Grey());
        var check = Icon("Check", box, IconKind.Check, Gold).Fill(size * 0.11f, size * 0.11f, size * 0.11f, size * 0.11f).GetComponent<Image>()!;
        var text = Label("Label", box, label, size * 0.55f, Ink, TextAnchor.MiddleLeft);
        text.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(label.Length * size * 0.4f + 40, size));
        var t = box.AddComponent<Toggle>(x => x.graphic = check);
        t.SetIsOnWithoutNotify(isOn);
        if (onChanged is not null) t.onValueChanged.AddListener(onChanged);
        return t;
    }

    /// <summary>A one-line text field with a placeholder; the text is half the field's height.</summary>
    public static InputField InputField(string name, GameObject parent, float height, string placeholder, int characterLimit = 0)
    {
        var bg = Panel(name, parent, Sprite.Panel(12, Track, Track.Lighten(0.1f), 3, new Color(0.32f, 0.45f, 0.66f)));
        var hint = Label("Placeholder", bg, placeholder, height * 0.5f, Muted, TextAnchor.MiddleLeft);
        hint.gameObject.Fill(16, 0, 16, 0);
        var text = Label("Text", bg, "", height * 0.5f, Ink, TextAnchor.MiddleLeft);
        text.gameObject.Fill(16, 0, 16, 0);
        text.wrap = false;
        return bg.AddComponent<InputField>(f => { f.textComponent = text; f.placeholder = hint; f.characterLimit = characterLimit; });
    }

    /// <summary>A vertical list that scrolls; add rows with <see cref="ListRow"/>.</summary>
    public static ScrollRect ScrollList(string name, GameObject parent)
    {
        var view = Panel(name, parent, Sprite.Panel(14, Track.WithAlpha(0.7f), Track.WithAlpha(0.9f), 2, new Color(0.32f, 0.45f, 0.66f)));
        view.AddComponent<RectMask>();
        var content = Ui("Content", view);
        content.Rt().Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 8));
        return view.AddComponent<ScrollRect>(s => s.content = content.Rt());
    }

    /// <summary>Adds a row at the bottom of a list and grows its content to hold it.</summary>
    public static GameObject ListRow(ScrollRect list, string name, float height, float spacing = 8)
    {
        var content = list.content ?? throw new InvalidOperationException("the list has no content");
        float top = content.sizeDelta.Y;
        var row = Ui(name, content.gameObject);
        row.Rt().Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -top), new Vector2(-2 * spacing, height));
        content.sizeDelta = new Vector2(content.sizeDelta.X, top + height + spacing);
        return row;
    }
}
