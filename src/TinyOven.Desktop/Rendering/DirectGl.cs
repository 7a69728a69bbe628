using System.Runtime.InteropServices;

namespace TinyOven.Desktop.Rendering;

/// <summary>
/// The few GL calls made past Raylib (textures made with their filter set, pages filled in strips, the back
/// buffer read for a photo, a wait for the driver), in one place. <see cref="Available"/> turns false the
/// first time the system's GL library cannot be called so, and each caller then goes through Raylib as before.
/// </summary>
internal static unsafe class DirectGl
{
    public const uint Texture2DTarget = 0x0DE1;
    public const uint MinFilter = 0x2801, MagFilter = 0x2800, WrapS = 0x2802, WrapT = 0x2803, MaxLevel = 0x813D;
    public const uint SwizzleA = 0x8E45;
    public const int Linear = 0x2601, ClampToEdge = 0x812F, Red = 0x1903;
    public const int Rgba8 = 0x8058;
    public const uint Rgba = 0x1908, UnsignedByte = 0x1401;
    public const uint UnpackAlignment = 0x0CF5, PackAlignment = 0x0D05;

    public static bool Available { get; private set; } = OperatingSystem.IsLinux();

    /// <summary>
    /// For a catch filter around direct calls: true for the system's GL library or an entry point missing,
    /// which also turns <see cref="Available"/> off for good.
    /// </summary>
    public static bool Missing(Exception e)
    {
        if (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Available = false;
            return true;
        }
        return false;
    }

    private const string Gl = "libGL.so.1";

    [DllImport(Gl, EntryPoint = "glFinish")]
    public static extern void Finish();

    [DllImport(Gl, EntryPoint = "glTexSubImage2D")]
    public static extern void TexSubImage2D(uint target, int level, int x, int y, int width, int height, uint format, uint type, void* pixels);

    [DllImport(Gl, EntryPoint = "glGenTextures")]
    public static extern void GenTextures(int n, uint* textures);

    [DllImport(Gl, EntryPoint = "glBindTexture")]
    public static extern void BindTexture(uint target, uint texture);

    [DllImport(Gl, EntryPoint = "glTexParameteri")]
    public static extern void TexParameteri(uint target, uint name, int value);

    [DllImport(Gl, EntryPoint = "glPixelStorei")]
    public static extern void PixelStorei(uint name, int value);

    [DllImport(Gl, EntryPoint = "glTexImage2D")]
    public static extern void TexImage2D(uint target, int level, int internalFormat, int width, int height, int border, uint format, uint type, void* pixels);

    [DllImport(Gl, EntryPoint = "glReadPixels")]
    public static extern void ReadPixels(int x, int y, int width, int height, uint format, uint type, void* pixels);
}
