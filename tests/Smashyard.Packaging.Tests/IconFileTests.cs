/*
 * Reads back what IconFiles writes, using readers that are not part of it. The PNG is compared
 * pixel by pixel through PngImage. The ICO goes whole to ImageMagick's identify, while the ICNS
 * container is walked here and each image in it is saved and handed to identify separately.
 */
using System.Buffers.Binary;
using System.Text;
using Smashyard.Game;
using Smashyard.Game.Tests.Support;

namespace Smashyard.Packaging.Tests;

public class IconFileTests
{
    [Fact]
    public void ThePngHoldsTheDrawnPixels()
    {
        var icon = AppIcon.Draw(48);
        var path = Path.Combine(Tool.NewDir("smashyard-icon-"), "icon.png");
        File.WriteAllBytes(path, IconFiles.Png(icon));
        var png = PngImage.Read(path);
        Assert.Equal((48, 48), (png.Width, png.Height));
        for (int y = 0; y < 48; y++)
            for (int x = 0; x < 48; x++)
            {
                // Pixels are four bytes each, row after row, so the middle one (24, 24) starts at
                // (24 * 48 + 24) * 4 = 4704 and its alpha is at 4707.
                int i = (y * 48 + x) * 4;
                Assert.Equal((icon.rgba[i], icon.rgba[i + 1], icon.rgba[i + 2]), png.Pixel(x, y));
            }
        // the art is the truck on the plinth, not an empty square: a corner is clear, the middle opaque, and it has colours
        Assert.Equal(0, icon.rgba[3]);
        Assert.Equal(255, icon.rgba[(24 * 48 + 24) * 4 + 3]);
        Assert.True(png.DistinctColours(step: 1) > 20);
    }

    /// <summary>ImageMagick, a reader of its own, opens every image of the icon files (and checks their checksums).</summary>
    [SkippableFact]
    public void AnotherReaderOpensTheIcoAndEveryPngInTheIcns()
    {
        var identify = Tool.OnPath("identify");
        Skip.If(identify is null, "ImageMagick's identify is not installed (.ci/run installs it)");
        var dir = Tool.NewDir("smashyard-icon-");
        var ico = Path.Combine(dir, "smashyard.ico");
        File.WriteAllBytes(ico, IconFiles.Ico(AppIcon.Draw));
        var r = Tool.Run(identify!, ["-format", "%wx%h\n", ico], TimeSpan.FromSeconds(60));
        // Anything on the error stream fails the test, even with exit code 0.
        Assert.True(r.ExitCode == 0 && r.Error.Length == 0, r.ToString());
        Assert.Equal(IconFiles.IcoSizes.Select(s => $"{s}x{s}"), r.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));

        var icns = IconFiles.Icns(AppIcon.Draw);
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        // The file header takes 8 bytes: the magic and the big-endian total length checked above.
        int pos = 8;
        var found = new List<(string, int)>();
        while (pos < icns.Length)
        {
            string type = Encoding.ASCII.GetString(icns, pos, 4);
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(pos + 4));
            var png = Path.Combine(dir, type + ".png");
            // An entry's length counts its own 8-byte type and length fields, so a length of 108
            // means 100 bytes of PNG, and adding the length to pos lands on the next entry.
            File.WriteAllBytes(png, icns[(pos + 8)..(pos + length)]);
            var size = Tool.Run(identify!, ["-format", "%w %h", png], TimeSpan.FromSeconds(60));
            Assert.True(size.ExitCode == 0 && size.Error.Length == 0, size.ToString());
            var wh = size.Output.Trim().Split(' ').Select(int.Parse).ToArray();
            Assert.Equal(wh[0], wh[1]);
            found.Add((type, wh[0]));
            pos += length;
        }
        // Types, sizes and their order must all match.
        Assert.Equal(IconFiles.IcnsTypes, found);
    }
}
