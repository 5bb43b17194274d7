using System.Runtime.InteropServices;
using Raylib_cs;
using Smashyard.Engine.UI;
using Image = Raylib_cs.Image;

namespace Smashyard.Engine.Raylib;

/// <summary>Gives the open window the game's icon, in several sizes so the desktop picks a sharp one.</summary>
internal static class WindowIcon
{
    public static unsafe void Set(IReadOnlyList<SpriteImage> sizes)
    {
        // on macOS a window has no icon of its own (the Dock shows the bundle's)
        if (sizes.Count == 0 || OperatingSystem.IsMacOS()) return;
        var images = new Image[sizes.Count];
        var pins = new GCHandle[sizes.Count];
        try
        {
            for (int i = 0; i < sizes.Count; i++)
            {
                pins[i] = GCHandle.Alloc(sizes[i].rgba, GCHandleType.Pinned);
                images[i] = new Image
                {
                    Data = (void*)pins[i].AddrOfPinnedObject(),
                    Width = sizes[i].width,
                    Height = sizes[i].height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            // the window system copies the pixels: they need not outlive the call
            fixed (Image* first = images) Raylib_cs.Raylib.SetWindowIcons(first, images.Length);
        }
        finally
        {
            foreach (var pin in pins) if (pin.IsAllocated) pin.Free();
        }
    }
}
