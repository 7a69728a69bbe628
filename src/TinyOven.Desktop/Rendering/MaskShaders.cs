using Raylib_cs;

namespace TinyOven.Desktop.Rendering;

/// <summary>
/// Sprite masks as an alpha-mask render texture: each frame every mask shape is drawn into a window-sized
/// texture, then sprites that interact with masks are drawn with a shader that multiplies them by the mask's
/// coverage at their pixel (inside) or by its complement (outside). Sprites that do not interact are drawn
/// with the default shader and never see the mask, whichever objects the shapes belong to.
/// </summary>
internal sealed class MaskShaders : IDisposable
{
    /// <summary>The texture unit the mask stays bound to; Raylib's batches only rebind units 0 to 4.</summary>
    private const int MaskUnit = 7;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform sampler2D maskTexture;
        uniform vec2 maskSize;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float m = texture(maskTexture, gl_FragCoord.xy / maskSize).a;
            m = smoothstep(0.3, 0.7, m);
            finalColor = c * COVERAGE;
        }
        """;

    private RenderTexture2D target;
    private int width, height;

    public MaskShaders()
    {
        Inside = Load("m");
        Outside = Load("(1.0 - m)");
        Valid = Raylib.IsShaderValid(Inside) && Raylib.IsShaderValid(Outside);
    }

    public Shader Inside { get; }

    public Shader Outside { get; }

    public bool Valid { get; }

    public RenderTexture2D Target => target;

    private static Shader Load(string coverage)
    {
        var shader = Raylib.LoadShaderFromMemory(null, Fragment.Replace("COVERAGE", coverage, StringComparison.Ordinal));
        int unit = MaskUnit;
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "maskTexture"), unit, ShaderUniformDataType.Int);
        return shader;
    }

    /// <summary>Makes the mask texture match the framebuffer and starts drawing mask shapes into it.</summary>
    public void BeginMasks(int renderWidth, int renderHeight)
    {
        if (renderWidth != width || renderHeight != height || target.Id == 0)
        {
            if (target.Id != 0)
            {
                Raylib.UnloadRenderTexture(target);
            }
            width = renderWidth;
            height = renderHeight;
            target = ColourTarget.Load(width, height);
            var size = new System.Numerics.Vector2(width, height);
            Raylib.SetShaderValue(Inside, Raylib.GetShaderLocation(Inside, "maskSize"), size, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(Outside, Raylib.GetShaderLocation(Outside, "maskSize"), size, ShaderUniformDataType.Vec2);
        }
        Rlgl.ActiveTextureSlot(MaskUnit);
        Rlgl.EnableTexture(0);
        Rlgl.ActiveTextureSlot(0);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
    }

    /// <summary>Ends the mask pass and leaves the mask bound for the sprite pass.</summary>
    public void EndMasks()
    {
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Rlgl.ActiveTextureSlot(MaskUnit);
        Rlgl.EnableTexture(target.Texture.Id);
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Unloads the mask texture; the next mask pass makes it again.</summary>
    public void ReleaseTarget()
    {
        if (target.Id != 0)
        {
            Raylib.UnloadRenderTexture(target);
            target = default;
        }
    }

    public void Dispose()
    {
        ReleaseTarget();
        Raylib.UnloadShader(Inside);
        Raylib.UnloadShader(Outside);
    }
}
