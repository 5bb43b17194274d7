namespace Smashyard.Engine.Raylib;

/// <summary>
/// Everything that decides how one text looks on screen: its string and layout, its colours (with every
/// alpha already applied), its outline and shadow, its scale and where it falls between screen pixels.
/// Two equal looks draw the same pixels, shifted by whole pixels at most.
/// </summary>
internal readonly record struct TextLook(
    string Text, uint Font, float Size, float Width, float Height, bool Wrap, bool Shrink, float MinSize, float LineSpacing, int Alignment,
    uint Fill, uint Outline, float OutlineWidth, uint Shadow, float ShadowX, float ShadowY, float ScaleX, float ScaleY, float FracX, float FracY);

/// <summary>
/// The book-keeping of the text images (texts drawn once into an image of their own, then as one quad a
/// frame): which look each text showed last, when it has stayed the same long enough to be worth an image,
/// and which images go to stay within the pixel budget. It knows nothing of the graphics device: the images
/// are the caller's, handed back through <c>release</c> when they are dropped.
/// </summary>
internal sealed class TextImageBook<TOwner, TImage> where TOwner : class
{
    /// <summary>A look drawn this many frames in a row gets an image; texts that change every frame (timers, fades) never do.</summary>
    public const int SteadyFrames = 2;

    private sealed class Entry
    {
        public TextLook Seen, Rendered;
        public int Steady, LastUsed;
        public bool HasImage;
        public TImage Image = default!;
        public long Pixels;
    }

    private readonly Dictionary<TOwner, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<TOwner> expired = new();
    private readonly Action<TImage> release;
    private readonly int keepFrames;

    public TextImageBook(long pixelBudget, int keepFrames, Action<TImage> release)
    {
        PixelBudget = pixelBudget;
        this.keepFrames = keepFrames;
        this.release = release;
    }

    public long PixelBudget { get; }
    /// <summary>Pixels of all images held now; never above <see cref="PixelBudget"/>.</summary>
    public long Pixels { get; private set; }
    public int Images { get; private set; }

    /// <summary>Whether one image of this many pixels may be kept at all (a huge text is always drawn directly).</summary>
    public bool Fits(long pixels) => pixels > 0 && pixels <= PixelBudget / 4;

    /// <summary>
    /// The image of <paramref name="owner"/> when it was made for exactly this look (true). Otherwise the
    /// text is drawn directly this frame, and <paramref name="render"/> says it has now been steady long
    /// enough for the caller to make its image (<see cref="Store"/>) or <see cref="Refuse"/> it.
    /// </summary>
    public bool TryGet(TOwner owner, in TextLook look, int frame, out TImage image, out bool render)
    {
        if (!entries.TryGetValue(owner, out var e)) entries[owner] = e = new Entry();
        e.LastUsed = frame;
        render = false;
        if (e.HasImage && e.Rendered == look)
        {
            image = e.Image;
            return true;
        }
        if (e.Steady > 0 && e.Seen == look) e.Steady++;
        else
        {
            e.Seen = look;
            e.Steady = 1;
        }
        render = e.Steady == SteadyFrames;
        image = default!;
        return false;
    }

    /// <summary>Keeps the image made for <paramref name="look"/> (dropping the owner's earlier one), then drops the least recently drawn images above the budget.</summary>
    public void Store(TOwner owner, in TextLook look, TImage image, long pixels, int frame)
    {
        if (!entries.TryGetValue(owner, out var e)) entries[owner] = e = new Entry();
        Drop(e);
        e.Rendered = look;
        e.Seen = look;
        e.Image = image;
        e.HasImage = true;
        e.Pixels = pixels;
        e.LastUsed = frame;
        Pixels += pixels;
        Images++;
        while (Pixels > PixelBudget && Oldest(except: e) is { } old) Drop(old);
    }

    /// <summary>The caller could not make this look's image: it is drawn directly until it changes.</summary>
    public void Refuse(TOwner owner)
    {
        if (entries.TryGetValue(owner, out var e)) Drop(e);
    }

    /// <summary>Drops the images of texts not drawn for the last <c>keepFrames</c> frames, and forgets those texts.</summary>
    public void Expire(int frame)
    {
        expired.Clear();
        foreach (var (owner, e) in entries)
            if (frame - e.LastUsed > keepFrames) expired.Add(owner);
        foreach (var owner in expired) Forget(owner);
    }

    /// <summary>Forgets a text (it is gone), dropping its image.</summary>
    public void Forget(TOwner owner)
    {
        if (!entries.Remove(owner, out var e)) return;
        Drop(e);
    }

    public void Clear()
    {
        foreach (var e in entries.Values) Drop(e);
        entries.Clear();
    }

    private Entry? Oldest(Entry except)
    {
        Entry? oldest = null;
        foreach (var e in entries.Values)
            if (e.HasImage && e != except && (oldest is null || e.LastUsed < oldest.LastUsed)) oldest = e;
        return oldest;
    }

    private void Drop(Entry e)
    {
        if (!e.HasImage) return;
        release(e.Image);
        e.HasImage = false;
        e.Image = default!;
        Pixels -= e.Pixels;
        Images--;
        e.Pixels = 0;
    }
}
