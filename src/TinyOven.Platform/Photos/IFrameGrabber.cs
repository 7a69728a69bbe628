namespace TinyOven.Platform.Photos;

/// <summary>The pixels of a drawn frame: 8-bit red, green, blue, alpha, rows from the top.</summary>
public sealed record FramePixels(int Width, int Height, byte[] Rgba);

/// <summary>Reads back the frame that was just drawn; the window has one, a headless run has none.</summary>
public interface IFrameGrabber
{
    FramePixels Grab();
}
