using Raylib_cs;
using TinyOven.Platform.Photos;

namespace TinyOven.Desktop.Window;

/// <summary>Reads the window's back buffer after the frame is drawn, before it is shown.</summary>
internal sealed class ScreenGrabber : IFrameGrabber
{
    public unsafe FramePixels Grab()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            }
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return new FramePixels(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
