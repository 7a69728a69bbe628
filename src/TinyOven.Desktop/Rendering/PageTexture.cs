using Raylib_cs;
using static TinyOven.Desktop.Rendering.DirectGl;

namespace TinyOven.Desktop.Rendering;

/// <summary>
/// Makes a texture of one mipmap level with its filter set before the pixels go up. Raylib sets the filter
/// after the upload, so the GL driver sees the default, mipmapped filter and reserves room for a whole
/// chain of smaller levels that the art never uses (a third again of every page). Where the system's GL
/// library cannot be called directly, Raylib's upload is used as before.
/// </summary>
internal static unsafe class PageTexture
{
    public static Texture2D Create(byte* pixels, int width, int height)
    {
        if (DirectGl.Available)
        {
            try
            {
                uint id = 0;
                GenTextures(1, &id);
                BindTexture(Texture2DTarget, id);
                TexParameteri(Texture2DTarget, MinFilter, Linear);
                TexParameteri(Texture2DTarget, MagFilter, Linear);
                TexParameteri(Texture2DTarget, WrapS, ClampToEdge);
                TexParameteri(Texture2DTarget, WrapT, ClampToEdge);
                TexParameteri(Texture2DTarget, MaxLevel, 0);
                PixelStorei(UnpackAlignment, 4);
                TexImage2D(Texture2DTarget, 0, Rgba8, width, height, 0, Rgba, UnsignedByte, pixels);
                BindTexture(Texture2DTarget, 0);
                if (id != 0)
                {
                    return new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                }
            }
            catch (Exception e) when (DirectGl.Missing(e))
            {
                // Raylib's upload below.
            }
        }
        uint fallback = Rlgl.LoadTexture(pixels, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        var texture = new Texture2D { Id = fallback, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    /// <summary>A page with room for its pixels and none yet, to be filled in strips; none (id 0) where GL cannot be called directly.</summary>
    public static Texture2D CreateEmpty(int width, int height) => DirectGl.Available ? Create(null, width, height) : default;

    /// <summary>Puts <paramref name="rows"/> rows of pixels into the page from row <paramref name="y"/> down.</summary>
    public static void Fill(Texture2D page, int y, int rows, byte* pixels)
    {
        BindTexture(Texture2DTarget, page.Id);
        PixelStorei(UnpackAlignment, 4);
        TexSubImage2D(Texture2DTarget, 0, 0, y, page.Width, rows, Rgba, UnsignedByte, pixels);
        BindTexture(Texture2DTarget, 0);
    }

    /// <summary>
    /// Waits for the GL driver to finish with what it was given. A software driver frees a deleted texture
    /// only once the frames that drew it are done with it; a new scene's pages made before then sit in
    /// memory beside the last scene's.
    /// </summary>
    public static void Settle()
    {
        if (!DirectGl.Available)
        {
            return;
        }
        try
        {
            // The driver keeps the textures of its last draw until another draw replaces them: one clear
            // point with Raylib's own white texture, then the wait.
            Raylib.DrawPixel(0, 0, new Color(0, 0, 0, 0));
            Rlgl.DrawRenderBatchActive();
            Finish();
        }
        catch (Exception e) when (DirectGl.Missing(e))
        {
            // Nothing to wait for that can be reached.
        }
    }
}
