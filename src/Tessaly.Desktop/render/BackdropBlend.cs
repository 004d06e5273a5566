using System.Numerics;
using Tessaly.Platform;
using R = Raylib_cs;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Tessaly.Desktop;

/// <summary>
/// Draws a picture laid over the opaque backdrop in one pass: each pixel reads the picture and the backdrop
/// texel under it and writes their blend, opaque, so the backdrop need not be drawn beneath it first. The
/// result is what drawing the backdrop and then the picture with ordinary alpha blending gives.
/// </summary>
internal sealed class BackdropBlend : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        // Window pixels to the backdrop's texture: (scale x, scale y, offset x, offset y).
        uniform vec4 backdropMap;
        out vec2 fragTexCoord;
        out vec2 backdropTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            backdropTexCoord = vertexPosition.xy * backdropMap.xy + backdropMap.zw;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec2 backdropTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D backdrop;
        uniform vec4 backdropTint;
        out vec4 finalColor;
        void main()
        {
            vec4 over = texture(texture0, fragTexCoord) * fragColor;
            vec3 under = texture(backdrop, backdropTexCoord).rgb * backdropTint.rgb;
            finalColor = vec4(mix(under, over.rgb, over.a), 1.0);
        }
        """;

    private readonly R.Shader shader;
    private readonly int mapLocation;
    private readonly int tintLocation;
    private readonly int backdropLocation;

    public BackdropBlend(IDebugLog log)
    {
        shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        // A shader that fails to build is silently swapped for the default one; only its id tells.
        Valid = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
        if (!Valid)
        {
            log.LogError("the backdrop blend shader did not compile; the backdrop is drawn under the board");
            return;
        }
        mapLocation = RL.GetShaderLocation(shader, "backdropMap");
        tintLocation = RL.GetShaderLocation(shader, "backdropTint");
        backdropLocation = RL.GetShaderLocation(shader, "backdrop");
    }

    /// <summary>Whether the shader compiled; without it the backdrop and the picture are drawn one over the other.</summary>
    public bool Valid { get; }

    /// <summary>Draws <paramref name="part"/> of <paramref name="over"/> blended over the same part of the
    /// backdrop (texture <paramref name="backdropTexture"/>, tinted by the opaque <paramref name="backdropTint"/>).</summary>
    public void Draw(in FlatQuad over, uint overTexture, R.Color overColor, in FlatQuad backdrop, uint backdropTexture,
        R.Color backdropTint, in WindowArea part)
    {
        // The shader change draws what was batched before with the default shader. The backdrop's sampler is
        // set after it, because every batch drawn forgets the extra textures.
        RL.BeginShaderMode(shader);
        RL.SetShaderValue(shader, mapLocation, backdrop.TexelMap(), R.ShaderUniformDataType.Vec4);
        RL.SetShaderValue(shader, tintLocation, new Vector4(backdropTint.R / 255f, backdropTint.G / 255f, backdropTint.B / 255f, 1f),
            R.ShaderUniformDataType.Vec4);
        RL.SetShaderValueTexture(shader, backdropLocation, new R.Texture2D { Id = backdropTexture });
        Quads.Quad(overTexture,
            new Vector2(part.X0, part.Y0), new Vector2(part.X0, part.Y1), new Vector2(part.X1, part.Y1), new Vector2(part.X1, part.Y0),
            over.UvOf(part), overColor);
        RL.EndShaderMode();
    }

    /// <summary>Uses the shader once, on one pixel in the corner of what is being drawn, which the frame then
    /// draws over: a software driver builds its code for a shader (and each kind of target) at the shader's first
    /// use, which takes several milliseconds.</summary>
    public void Warm(uint texture)
    {
        if (!Valid)
        {
            return;
        }
        RL.BeginShaderMode(shader);
        RL.SetShaderValue(shader, mapLocation, new Vector4(0f, 0f, 1f, 1f), R.ShaderUniformDataType.Vec4);
        RL.SetShaderValue(shader, tintLocation, Vector4.One, R.ShaderUniformDataType.Vec4);
        RL.SetShaderValueTexture(shader, backdropLocation, new R.Texture2D { Id = texture });
        Quads.Quad(texture, Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX, new Quads.Uv(0f, 0f, 1f, 1f), R.Color.White);
        RL.EndShaderMode();
    }

    public void Dispose()
    {
        if (Valid)
        {
            RL.UnloadShader(shader);
        }
    }
}
