/*
 * Checks the caching rules of TextImageBook: when it asks for a text's image, when it reuses one
 * and when it hands one back. Images are plain ints and owners are empty objects, so no graphics
 * are needed. Tests pass the frame number in themselves, and time passes for the book only through
 * that number. Settle plays the caller's part, calling TryGet until the book wants an image and
 * then Store; the released list shows which images came back and in what order.
 */
namespace Smashyard.Engine.Raylib.Tests;

public class UITextImageBookTests
{
    private static readonly TextLook Plain = new("PLAY", 7, 52, 312, 102, false, false, 10, 1, 4,
        0xFFFFFFFF, 0xFF000000, 2, 0, 2, 2, 1, 1, 0.25f, 0.5f);

    /// <summary>
    /// Has no state and no equality of its own, so only object identity tells one owner from
    /// another.
    /// </summary>
    private sealed class Owner;

    /// <summary>A book whose images are numbers, with the numbers it was handed back.</summary>
    private static (TextImageBook<Owner, int> Book, List<int> Released) Book(long budget = 1 << 20, int keep = 900)
    {
        var released = new List<int>();
        // The book calls released.Add for each image it gives up, so the list keeps the order of
        // release.
        return (new TextImageBook<Owner, int>(budget, keep, released.Add), released);
    }

    /// <summary>Draws the look frame after frame until the book asks for its image, and stores it.</summary>
    private static int Settle(TextImageBook<Owner, int> book, Owner owner, TextLook look, int image, long pixels, ref int frame)
    {
        // The return skips the loop's frame++, so the caller's next call reuses the frame number
        // of the Store. The result counts TryGet calls, including the one that asked for the
        // image.
        for (int i = 0; i < 10; i++, frame++)
        {
            if (book.TryGet(owner, look, frame, out _, out bool render) || !render) continue;
            book.Store(owner, look, image, pixels, frame);
            return i + 1;
        }
        throw new InvalidOperationException("never asked for an image");
    }

    [Fact]
    public void ASteadyLookGetsOneImageAndKeepsUsingIt()
    {
        var (book, released) = Book();
        var t = new Owner();
        int frame = 0;
        Assert.Equal(TextImageBook<Owner, int>.SteadyFrames, Settle(book, t, Plain, 11, 100, ref frame));
        for (int i = 0; i < 5; i++)
        {
            Assert.True(book.TryGet(t, Plain, frame++, out int image, out bool render));
            Assert.Equal(11, image);
            Assert.False(render);
        }
        Assert.Empty(released);
    }

    /// <summary>
    /// Built from Plain, which must stay declared above it: static fields are initialised in
    /// textual order.
    /// </summary>
    private static readonly Dictionary<string, TextLook> Changed = new()
    {
        ["string"] = Plain with { Text = "PLAY!" },
        ["an equal string that is another object"] = Plain with { Text = new string("PLAY".ToCharArray()) },
        ["font size"] = Plain with { Size = 53 },
        ["font atlas"] = Plain with { Font = 8 },
        ["rectangle"] = Plain with { Width = 300 },
        ["fill colour"] = Plain with { Fill = 0xFFFFFFFE },
        ["alpha of a fade"] = Plain with { Outline = 0x80000000 },
        ["outline width"] = Plain with { OutlineWidth = 3 },
        ["shadow"] = Plain with { Shadow = 0xFF202020 },
        ["scale"] = Plain with { ScaleX = 1.5f, ScaleY = 1.5f },
        ["place between pixels"] = Plain with { FracX = 0.75f },
        ["alignment"] = Plain with { Alignment = 3 },
    };

    /// <summary>
    /// Passes only the names; the test looks the changed look up by name.
    /// </summary>
    public static TheoryData<string> Changes() => new(Changed.Keys);

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangedLookIsDrawnDirectlyUntilItSettlesThenReplacesTheImage(string change)
    {
        var changed = Changed[change];
        var (book, released) = Book();
        var t = new Owner();
        int frame = 0;
        Settle(book, t, Plain, 1, 100, ref frame);
        // True for the string that is equal but another object: it must hit the stored image at
        // once, so the rest of the test does not apply to it.
        bool same = changed == Plain;
        Assert.True(same == book.TryGet(t, changed, frame++, out _, out _), change);
        if (same) return;
        // One less than SteadyFrames, because the TryGet above already counted as the first frame
        // of the changed look.
        Assert.Equal(TextImageBook<Owner, int>.SteadyFrames - 1, Settle(book, t, changed, 2, 120, ref frame));
        Assert.Equal(new[] { 1 }, released);
        Assert.True(book.TryGet(t, changed, frame++, out int image, out _));
        Assert.Equal(2, image);
        // Only the new image counts: the 100 pixels of the replaced one are taken off.
        Assert.Equal(120, book.Pixels);
        // An owner has one image at a time, so going back to the old look misses.
        Assert.False(book.TryGet(t, Plain, frame++, out _, out _));
    }

    [Fact]
    public void ALookThatChangesEveryFrameNeverAsksForAnImage()
    {
        var (book, _) = Book();
        var t = new Owner();
        for (int f = 0; f < 100; f++)
        {
            // The text is a running clock, 0:00 at frame 0 and 1:39 at frame 99, so no two frames
            // share a look and none becomes steady.
            Assert.False(book.TryGet(t, Plain with { Text = $"{f / 60}:{f % 60:00}" }, f, out _, out bool render));
            Assert.False(render);
        }
    }

    [Fact]
    public void TheBudgetDropsTheLeastRecentlyDrawnImagesAndARefusedLookIsNotAskedAgain()
    {
        var (book, released) = Book(budget: 1000);
        var owners = Enumerable.Range(0, 5).Select(_ => new Owner()).ToArray();
        int frame = 0;
        for (int i = 0; i < owners.Length; i++)
        {
            // Four images make 960 pixels; the fifth would make 1200, so image 0 goes and 960
            // remain.
            Settle(book, owners[i], Plain, i, 240, ref frame);
            Assert.True(book.Pixels <= book.PixelBudget);
        }
        Assert.Equal(new[] { 0 }, released); // 5 × 240 > 1000: the one drawn longest ago went
        Assert.Equal(4, book.Images);
        // 251 is far below the whole budget of 1000 and still does not fit; neither does an empty
        // image.
        Assert.False(book.Fits(251));
        Assert.False(book.Fits(0));

        var big = new Owner();
        for (int f = 0; f < 10; f++, frame++)
        {
            Assert.False(book.TryGet(big, Plain, frame, out _, out bool render));
            // After Refuse the look stays steady, yet the book must not ask again on the frames
            // that follow.
            if (render) book.Refuse(big);
            Assert.True(!render || f == TextImageBook<Owner, int>.SteadyFrames - 1);
        }
    }

    [Fact]
    public void TextsGoneOrLongUnseenLoseTheirImages()
    {
        var (book, released) = Book(keep: 100);
        Owner gone = new(), hidden = new(), shown = new();
        int frame = 0;
        Settle(book, gone, Plain, 1, 10, ref frame);
        Settle(book, hidden, Plain, 2, 10, ref frame);
        Settle(book, shown, Plain, 3, 10, ref frame);
        book.Forget(gone);
        Assert.Equal(new[] { 1 }, released);
        // Only shown is drawn up to frame 299, so at frame 300 hidden has gone unseen for far more
        // than the 100 frames allowed.
        for (; frame < 300; frame++) book.TryGet(shown, Plain, frame, out _, out _);
        book.Expire(frame);
        Assert.Equal(new[] { 1, 2 }, released);
        Assert.Equal(1, book.Images);
        Assert.Equal(10, book.Pixels);
        book.Clear();
        Assert.Equal(new[] { 1, 2, 3 }, released);
        Assert.Equal(0, book.Pixels);
    }
}
