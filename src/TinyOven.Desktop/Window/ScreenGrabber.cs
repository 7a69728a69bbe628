using Raylib_cs;
using TinyOven.Desktop.Rendering;
using TinyOven.Platform.Photos;

namespace TinyOven.Desktop.Window;

/// <summary>
/// Reads the window's back buffer after the frame is drawn, before it is shown. The pixels are read
/// straight into the photo's own array and turned upright there: Raylib's read makes two more copies of the
/// frame on the native heap (8 MB at full HD), at the moment the photo is being encoded.
/// </summary>
internal sealed unsafe class ScreenGrabber : IFrameGrabber
{
    public FramePixels Grab()
    {
        Rlgl.DrawRenderBatchActive();
        if (DirectGl.Available)
        {
            try
            {
                return ReadBackBuffer(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            }
            catch (Exception e) when (DirectGl.Missing(e))
            {
                // Raylib's read below.
            }
        }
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

    private static FramePixels ReadBackBuffer(int width, int height)
    {
        int stride = width * 4;
        var pixels = GC.AllocateUninitializedArray<byte>(stride * height);
        fixed (byte* p = pixels)
        {
            DirectGl.PixelStorei(DirectGl.PackAlignment, 4);
            DirectGl.ReadPixels(0, 0, width, height, DirectGl.Rgba, DirectGl.UnsignedByte, p);
        }
        // GL counts rows from the bottom; a photo is opaque, as Raylib's read makes it.
        var spare = new byte[stride];
        for (int top = 0, bottom = height - 1; top <= bottom; top++, bottom--)
        {
            var a = pixels.AsSpan(top * stride, stride);
            var b = pixels.AsSpan(bottom * stride, stride);
            a.CopyTo(spare);
            b.CopyTo(a);
            spare.CopyTo(b);
        }
        for (int i = 3; i < pixels.Length; i += 4)
        {
            pixels[i] = 255;
        }
        return new FramePixels(width, height, pixels);
    }
}
