/*
 * Splits a text into lines for a font and box, stepping the size down until the lines fit if asked
 * to. A caller can ask Matches whether the stored inputs still apply, and call Build when they
 * don't. Build sets the size and spacing, has Wrap fill Lines, and repeats while Fits fails.
 * Measuring reads that size and spacing, so Advance and Measure give meaningful widths only after
 * Build has set them.
 */
using Raylib_cs;

namespace Smashyard.Engine.Raylib;

/// <summary>
/// The lines of one text for one font, width and size, kept until one of them changes. Lines are ranges of
/// the source string, so laying out again allocates nothing.
/// </summary>
internal sealed class TextLayout
{
    public readonly List<(int Start, int Length, float Width)> Lines = new();
    public string source = "";
    public float fontSize, width, height, minFontSize;
    public bool wrap, shrink;
    public uint fontTexture;
    public int fontBase;
    public float usedSize, lineHeight, spacing;

    /// <summary>
    /// Width and height may differ by just under 0.01, so float noise forces no new layout; the
    /// sizes must be equal.
    /// </summary>
    public bool Matches(string text, Font font, float size, float w, float h, bool wrap, bool shrink, float min) =>
        string.Equals(text, source, StringComparison.Ordinal) && font.Texture.Id == fontTexture && font.BaseSize == fontBase && size == fontSize
        && MathF.Abs(w - width) < 0.01f && MathF.Abs(h - height) < 0.01f && wrap == this.wrap && shrink == this.shrink && min == minFontSize;

    public void Build(string text, Font font, float size, float w, float h, bool wrap, bool shrink, float min, float lineSpacing)
    {
        source = text; fontTexture = font.Texture.Id; fontBase = font.BaseSize; fontSize = size;
        width = w; height = h; this.wrap = wrap; this.shrink = shrink; minFontSize = min;
        usedSize = size;
        while (true)
        {
            // Must be set before Wrap, which measures with both the size and the spacing.
            spacing = FontLibrary.IsDefault(font) ? usedSize / 10f : 0f;
            lineHeight = usedSize * lineSpacing;
            Wrap(text, font, w);
            if (!shrink || usedSize <= min || Fits(w, h)) break;
            // Drops 5% but at least 1, so 30 goes to 28.5, then 27.075. At min the loop ends even
            // if the text still overflows.
            usedSize = MathF.Max(min, usedSize - MathF.Max(1f, usedSize * 0.05f));
        }
    }

    private bool Fits(float w, float h)
    {
        if (Lines.Count * lineHeight > h + 0.5f) return false;
        foreach (var l in Lines) if (l.Width > w + 0.5f) return false;
        return true;
    }

    public float Advance(Font font, int codepoint) => GlyphAdvance(font, codepoint) * usedSize / font.BaseSize + spacing;

    public static unsafe float GlyphAdvance(Font font, int codepoint)
    {
        int i = Raylib_cs.Raylib.GetGlyphIndex(font, codepoint);
        int adv = font.Glyphs[i].AdvanceX;
        // A glyph with no advance of its own takes its atlas rectangle's width.
        return adv != 0 ? adv : font.Recs[i].Width;
    }

    /// <summary>Width of a range of the text in reference pixels.</summary>
    public float Measure(Font font, string s, int start, int length)
    {
        float w = 0;
        for (int i = start; i < start + length; i++) w += Advance(font, s[i]);
        // Advance adds spacing after every glyph; the one after the last is taken off.
        return length > 0 ? w - spacing : 0;
    }

    private void Wrap(string s, Font font, float maxWidth)
    {
        Lines.Clear();
        int lineStart = 0, lastSpace = -1;
        float lineW = 0, widthAtSpace = 0;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c == '\n')
            {
                Lines.Add((lineStart, i - lineStart, Measure(font, s, lineStart, i - lineStart)));
                lineStart = i + 1; lineW = 0; lastSpace = -1;
                continue;
            }
            float adv = Advance(font, c);
            // A space never starts a new line, and i > lineStart keeps at least one character per
            // line however narrow the box.
            if (wrap && i > lineStart && lineW + adv - spacing > maxWidth && c != ' ')
            {
                if (lastSpace >= lineStart)
                {
                    // The space is dropped: with glyphs 10 wide, no spacing and a limit of 35, "ab
                    // cd" gives (0, 2, 20) and (3, 2, 20).
                    Lines.Add((lineStart, lastSpace - lineStart, widthAtSpace));
                    lineStart = lastSpace + 1;
                    // Measure left out the last spacing, but lineW counts one per glyph.
                    lineW = Measure(font, s, lineStart, i - lineStart) + (i > lineStart ? spacing : 0);
                }
                else
                {
                    Lines.Add((lineStart, i - lineStart, Measure(font, s, lineStart, i - lineStart)));
                    lineStart = i; lineW = 0;
                }
                lastSpace = -1;
            }
            if (c == ' ') { lastSpace = i; widthAtSpace = Measure(font, s, lineStart, i - lineStart); }
            lineW += adv;
        }
        // Runs for empty text too, so there is at least one line.
        Lines.Add((lineStart, s.Length - lineStart, Measure(font, s, lineStart, s.Length - lineStart)));
    }
}
