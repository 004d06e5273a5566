using Tessaly.Platform;
using R = Raylib_cs;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Tessaly.Desktop;

/// <summary>
/// The global grey filter of the world layer: the world is drawn into a window-sized render texture, which is
/// then drawn through a shader that blends each pixel toward its luminance by a factor in 0 … 1.
/// </summary>
internal sealed class GrayFilter : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float grayFactor;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float luma = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            // The world layer is opaque. Translucent drawing leaves less than full alpha in the texture (alpha
            // blends like colour), which must not let the bars' colour show through the copy.
            finalColor = vec4(mix(c.rgb, vec3(luma), clamp(grayFactor, 0.0, 1.0)), 1.0);
        }
        """;

    private readonly R.Shader shader;
    private readonly int factorLocation;
    private R.RenderTexture2D target;
    private bool hasTarget;

    public GrayFilter(IDebugLog log)
    {
        shader = RL.LoadShaderFromMemory(null, Fragment);
        // A shader that fails to build is silently swapped for the default one; only its id tells.
        Valid = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
        if (!Valid)
        {
            log.LogError("the grey filter shader did not compile; the world is drawn in colour");
            return;
        }
        factorLocation = RL.GetShaderLocation(shader, "grayFactor");
    }

    /// <summary>Whether the shader compiled; without it the filter is skipped.</summary>
    public bool Valid { get; }

    /// <summary>The render texture to draw the world into, sized to the window.</summary>
    public R.RenderTexture2D Target(int width, int height)
    {
        if (!hasTarget || target.Texture.Width != width || target.Texture.Height != height)
        {
            if (hasTarget)
            {
                RL.UnloadRenderTexture(target);
            }
            target = RL.LoadRenderTexture(width, height);
            RL.SetTextureFilter(target.Texture, R.TextureFilter.Point);
            hasTarget = true;
        }
        return target;
    }

    /// <summary>Draws the render texture (already filled) over the window through the filter.</summary>
    public void Present(float factor)
    {
        RL.SetShaderValue(shader, factorLocation, factor, R.ShaderUniformDataType.Float);
        RL.BeginShaderMode(shader);
        var t = target.Texture;
        // Render textures are stored upside down: a negative source height turns them right way up.
        RL.DrawTextureRec(t, new R.Rectangle(0, 0, t.Width, -t.Height), System.Numerics.Vector2.Zero, R.Color.White);
        RL.EndShaderMode();
    }

    public void Dispose()
    {
        if (hasTarget)
        {
            RL.UnloadRenderTexture(target);
            hasTarget = false;
        }
        if (Valid)
        {
            RL.UnloadShader(shader);
        }
    }
}
