/*
 * Assembles widgets as small trees of game objects and hands back the component the caller works
 * with. Element creates and parents a rectangle, Panel puts a sliced image on one, and the larger
 * widgets add labels, icons and inner areas as children. Slider, toggle, input field and scroll
 * rect join the root object only after their children exist, because they are given references to
 * them. Starting values are set without notifying, before the caller's callback is attached.
 * ProgressBar, RadialGauge and CoinCounter return an inner part, so moving or hiding the whole
 * widget goes through that part's parent.
 */
using System.Numerics;

namespace Smashyard.Engine.UI;

/// <summary>
/// Builds the game's common widgets with its look: panels, labels, icon and text buttons, bars, sliders,
/// toggles, input fields, scrolling lists and the coin counter. Each element is centred in its parent;
/// place it with <see cref="RectTransform.At"/> or <see cref="RectTransform.Place"/>.
/// </summary>
public static class UiFactory
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Makes a root object with no parent; the transform of the returned canvas is what the other
    /// methods take as their parent.
    /// </summary>
    public static Canvas Canvas(string name, int sortingOrder = 0) =>
        new GameObject(name, rectTransform: true).AddComponent<Canvas>(c => c.sortingOrder = sortingOrder);

    /// <summary>An empty rectangle.</summary>
    public static RectTransform Element(Transform parent, string name, Vector2 size)
    {
        var go = new GameObject(name, rectTransform: true);
        // False keeps the local transform instead of the world one, so the element takes on the
        // parent's position and scale.
        go.transform.SetParent(parent, false);
        return go.rectTransform!.At(Centre, Vector2.Zero, size);
    }

    /// <summary>A rounded panel with the theme's gradient and border, or in the colours given.</summary>
    public static Image Panel(Transform parent, string name, Vector2 size, Sprite? sprite = null, Color? tint = null)
    {
        var img = Element(parent, name, size).gameObject.AddComponent<Image>();
        img.sprite = sprite ?? UiTheme.PanelSprite();
        img.type = ImageType.Sliced;
        // White leaves the sprite's own colours as they are, since the gradient and border are
        // already in the sprite.
        img.color = tint ?? Color.white;
        return img;
    }

    /// <summary>A full-screen dark veil behind dialogs; it catches clicks so nothing behind reacts.</summary>
    public static Image Backdrop(Transform parent, string name, float alpha = 0.6f)
    {
        // The zero size is only a placeholder: Stretch on the next line ties the veil to its
        // parent's edges.
        var img = Element(parent, name, Vector2.Zero).gameObject.AddComponent<Image>();
        img.rectTransform.Stretch();
        img.color = new Color(0.02f, 0.03f, 0.08f, alpha);
        return img;
    }

    /// <summary>
    /// Without a size, the box is estimated from the character count, not measured: 10 characters
    /// at font size 28 give 10 * 28 * 0.62 = 173.6 wide and 39.2 high, while 4 characters give 69.4
    /// and are raised to 120. Pass a size, or stretch the label afterwards, where the estimate will
    /// not do. The shadow goes on and off with the outline.
    /// </summary>
    public static Text Label(Transform parent, string name, string text, float fontSize = 28, Vector2? size = null, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool outline = true)
    {
        var t = Element(parent, name, size ?? new Vector2(MathF.Max(120, text.Length * fontSize * 0.62f), fontSize * 1.4f)).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color ?? UiTheme.Text;
        t.alignment = alignment;
        t.outline = outline;
        // Below font size 24 the outline stays at 1.5; above that it grows with the text, for
        // example to 2.5 at size 40.
        t.outlineWidth = MathF.Max(1.5f, fontSize / 16f);
        t.shadow = outline;
        return t;
    }

    /// <summary>
    /// The colour goes into the sprite, not into the image's tint, and the sprite is drawn at 128
    /// whatever the size on screen.
    /// </summary>
    public static Image Icon(Transform parent, string name, IconKind icon, float size, Color? color = null)
    {
        var img = Element(parent, name, new Vector2(size, size)).gameObject.AddComponent<Image>();
        img.sprite = Sprite.Icon(icon, color, size: 128, outlineWidth: 4, outlineColor: new Color(0, 0, 0, 0.45f));
        img.preserveAspect = true;
        // Icons lie on top of buttons and boxes; as pointer targets they would cover the image of
        // the control beneath.
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A square button with an icon child named "Icon".</summary>
    public static Button IconButton(Transform parent, string name, IconKind icon, float size = 96, ButtonStyle style = ButtonStyle.Secondary, Action? onClick = null)
    {
        var bg = Panel(parent, name, new Vector2(size, size), UiTheme.ButtonSprite(style, size * 0.22f));
        Icon(bg.transform, "Icon", icon, size * 0.62f);
        var b = bg.gameObject.AddComponent<Button>();
        if (onClick is not null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>A button with a label child named "Label" and, optionally, an icon before it.</summary>
    public static Button TextButton(Transform parent, string name, string label, Vector2 size, ButtonStyle style = ButtonStyle.Primary,
        Action? onClick = null, IconKind? icon = null)
    {
        // The corner radius follows the height up to a cap of 22, so a 60 high button gets 18 and
        // a 100 high one 22.
        var bg = Panel(parent, name, size, UiTheme.ButtonSprite(style, MathF.Min(size.Y * 0.3f, 22)));
        float fs = MathF.Min(size.Y * 0.46f, 40);
        var text = Label(bg.transform, "Label", label, fs, outline: true);
        text.rectTransform.Stretch(left: 12, right: 12);
        // The label has a fixed width between its insets and stays on one line, so a long caption
        // has to shrink to fit.
        text.shrinkToFit = true;
        text.wrap = false;
        if (icon is { } k)
        {
            float isz = size.Y * 0.6f;
            Icon(bg.transform, "Icon", k, isz).rectTransform.At(new Vector2(0, 0.5f), new Vector2(size.Y * 0.25f, 0));
            // Replaces the stretch set above to make room for the icon: at height 60 the left
            // inset is 15 offset + 36 icon + 6 gap = 57.
            text.rectTransform.Stretch(left: size.Y * 0.25f + isz + 6, right: 12);
        }
        var b = bg.gameObject.AddComponent<Button>();
        if (onClick is not null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>A rounded bar; returns its fill (a horizontal filled image: set fillAmount).</summary>
    public static Image ProgressBar(Transform parent, string name, Vector2 size, Color fillColor, float value = 1f)
    {
        float r = size.Y * 0.5f;
        var track = Panel(parent, name, size, Sprite.Panel(r, UiTheme.Track, UiTheme.Track.WithAlpha(0.85f), 2, new Color(0, 0, 0, 0.6f)));
        track.raycastTarget = false;
        // Panel makes a sliced image of the full size; the lines below override both, with a 3
        // unit inset that leaves the track's rim visible and a filled type, without which
        // fillAmount has no effect.
        var fill = Panel(track.transform, "Fill", size, Sprite.Panel(r, fillColor.Lighten(0.35f), fillColor, 0));
        fill.rectTransform.Stretch(3, 3, 3, 3);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = value;
        fill.raycastTarget = false;
        return fill;
    }

    /// <summary>A round gauge filled clockwise from the top; returns the fill.</summary>
    public static Image RadialGauge(Transform parent, string name, float size, Color fillColor, float value = 1f)
    {
        var back = Element(parent, name, new Vector2(size, size)).gameObject.AddComponent<Image>();
        back.sprite = Sprite.Circle(UiTheme.Track, 128, 3, new Color(0, 0, 0, 0.6f));
        back.raycastTarget = false;
        var fill = Element(back.transform, "Fill", Vector2.Zero).gameObject.AddComponent<Image>();
        fill.rectTransform.Stretch(6, 6, 6, 6);
        fill.sprite = Sprite.Circle(fillColor, 128);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Radial360;
        fill.fillOrigin = 2;
        fill.fillAmount = value;
        fill.raycastTarget = false;
        return fill;
    }

    /// <summary>
    /// Builds a track with the fill inside it and, beside the track, a separate area for the
    /// handle. The handle area is a child of the root, so the handle can be as tall as the whole
    /// bar while the track takes only 0.4 of its height.
    /// </summary>
    public static Slider Slider(Transform parent, string name, Vector2 size, float value = 0.5f, Action<float>? onChanged = null)
    {
        var root = Element(parent, name, size);
        var track = Panel(root, "Track", new Vector2(0, size.Y * 0.4f), Sprite.Panel(size.Y * 0.2f, UiTheme.Track, UiTheme.Track, 2, new Color(0, 0, 0, 0.6f)));
        // Anchored to the left and right edges with a width delta of 0, the track is as wide as
        // the root at any size.
        track.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(1, 0.5f), Centre, Vector2.Zero, new Vector2(0, size.Y * 0.4f));
        var fillArea = Element(track.transform, "FillArea", Vector2.Zero).Stretch(2, 2, 2, 2);
        var fill = Panel(fillArea, "Fill", Vector2.Zero, Sprite.Panel(size.Y * 0.18f, UiTheme.Accent.Lighten(0.35f), UiTheme.Accent, 0));
        fill.rectTransform.sizeDelta = Vector2.Zero;
        fill.raycastTarget = false;
        // Insets of half a handle keep it within the bar: at 300 x 40 the area runs from 20 to
        // 280, so a 40 wide handle centred on either end finishes flush with the bar.
        var handleArea = Element(root, "HandleArea", Vector2.Zero).Stretch(size.Y * 0.5f, 0, size.Y * 0.5f, 0);
        var handle = Element(handleArea, "Handle", new Vector2(size.Y, size.Y)).gameObject.AddComponent<Image>();
        // A height delta of 0 makes the handle's height come from its anchors instead of the
        // square size given above.
        handle.rectTransform.sizeDelta = new Vector2(size.Y, 0);
        handle.sprite = Sprite.Circle(Color.white, 128, 4, UiTheme.Accent);
        var s = root.gameObject.AddComponent<Slider>(x => { x.fillRect = fill.rectTransform; x.handleRect = handle.rectTransform; x.targetGraphic = handle; });
        // Set quietly and before the listener is added, so onChanged hears later changes but not
        // the starting value.
        s.SetValueWithoutNotify(value);
        if (onChanged is not null) s.onValueChanged.AddListener(onChanged);
        // The whole bar catches the pointer, not only the thin track.
        var hit = root.gameObject.AddComponent<Image>();
        hit.color = Color.clear;
        return s;
    }

    /// <summary>A check box with a label to its right.</summary>
    public static Toggle Toggle(Transform parent, string name, string label, bool isOn, float size = 48, Action<bool>? onChanged = null)
    {
        // The box is the root and the label hangs outside its right edge, so the returned toggle's
        // rectangle covers the box alone; leave room for the label when laying out.
        var box = Panel(parent, name, new Vector2(size, size), UiTheme.ButtonSprite(ButtonStyle.Neutral, size * 0.2f));
        var check = Icon(box.transform, "Check", IconKind.Check, size * 0.78f, UiTheme.Accent);
        var text = Label(box.transform, "Label", label, size * 0.55f, new Vector2(label.Length * size * 0.4f + 40, size), alignment: TextAnchor.MiddleLeft);
        text.rectTransform.At(new Vector2(0, 0.5f), new Vector2(size + 14, 0));
        text.rectTransform.anchorMin = text.rectTransform.anchorMax = new Vector2(0, 0.5f);
        // With the pivot on the left edge, the text starts 14 past the box (at 62 for size 48)
        // however long the label is.
        text.rectTransform.pivot = new Vector2(0, 0.5f);
        var t = box.gameObject.AddComponent<Toggle>(x => x.graphic = check);
        t.SetIsOnWithoutNotify(isOn);
        if (onChanged is not null) t.onValueChanged.AddListener(onChanged);
        return t;
    }

    /// <summary>
    /// Placeholder and typed text share font size, alignment and insets, so the typed text starts
    /// exactly where the hint stood.
    /// </summary>
    public static InputField InputField(Transform parent, string name, Vector2 size, string placeholder, int characterLimit = 0)
    {
        var bg = Panel(parent, name, size, Sprite.Panel(12, Color.FromHex("#0E1526"), Color.FromHex("#1B2540"), 3, UiTheme.PanelBorder));
        float fs = size.Y * 0.5f;
        var hint = Label(bg.transform, "Placeholder", placeholder, fs, color: UiTheme.TextDim, alignment: TextAnchor.MiddleLeft, outline: false);
        hint.rectTransform.Stretch(left: 16, right: 16);
        var text = Label(bg.transform, "Text", "", fs, alignment: TextAnchor.MiddleLeft, outline: false);
        text.rectTransform.Stretch(left: 16, right: 16);
        text.wrap = false;
        return bg.gameObject.AddComponent<InputField>(f => { f.textComponent = text; f.placeholder = hint; f.characterLimit = characterLimit; });
    }

    /// <summary>A vertical list that scrolls; add rows with <see cref="ListRow"/>.</summary>
    public static ScrollRect ScrollList(Transform parent, string name, Vector2 size)
    {
        var view = Panel(parent, name, size, Sprite.Panel(14, UiTheme.Track.WithAlpha(0.7f), UiTheme.Track.WithAlpha(0.9f), 2, UiTheme.PanelBorder));
        // Clips rows that reach beyond the view as the content grows and scrolls.
        view.gameObject.AddComponent<RectMask>();
        var content = Element(view.transform, "Content", Vector2.Zero);
        // Pinned to the top edge with its pivot there, the content grows downwards. Its starting
        // height of 8 is the margin above the first row.
        content.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 8));
        return view.gameObject.AddComponent<ScrollRect>(s => s.content = content);
    }

    /// <summary>Adds a row at the bottom of a list and grows its content to hold it.</summary>
    public static RectTransform ListRow(ScrollRect list, string name, float height, float spacing = 8)
    {
        var content = list.content ?? throw new InvalidOperationException("the list has no content");
        // The content's height is the one record of where the next row goes. With height 60 and
        // spacing 8 the first row sits at -8 and the content becomes 76, the second sits at -76
        // and it becomes 144. Whoever empties a list to refill it must also set this height back.
        float top = content.sizeDelta.Y;
        var row = Element(content, name, new Vector2(0, height));
        // The negative width delta makes the row narrower than the content by one spacing on each
        // side.
        row.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -top), new Vector2(-2 * spacing, height));
        content.sizeDelta = new Vector2(content.sizeDelta.X, top + height + spacing);
        return row;
    }

    /// <summary>A pill with a coin and the balance; returns the balance text (named "Value").</summary>
    public static Text CoinCounter(Transform parent, string name, int coins, float height = 64)
    {
        var pill = Panel(parent, name, new Vector2(height * 3.6f, height), Sprite.Panel(height * 0.5f, Color.FromHex("#1B2540").WithAlpha(0.92f), Color.FromHex("#0E1526").WithAlpha(0.92f), 3, UiTheme.Accent));
        pill.raycastTarget = false;
        // The negative offset lets the coin hang over the pill's left end, by 9.6 at height 64.
        Icon(pill.transform, "Coin", IconKind.Coin, height * 0.95f).rectTransform.At(new Vector2(0, 0.5f), new Vector2(-height * 0.15f, 0));
        var value = Label(pill.transform, "Value", coins.ToString(System.Globalization.CultureInfo.InvariantCulture), height * 0.52f, color: UiTheme.Accent, alignment: TextAnchor.MiddleRight);
        // At height 64 the pill is 230.4 wide and the insets of 57.6 and 22.4 leave 150.4 for the
        // digits; larger balances shrink to fit.
        value.rectTransform.Stretch(left: height * 0.9f, right: height * 0.35f);
        value.shrinkToFit = true;
        value.wrap = false;
        return value;
    }

}
