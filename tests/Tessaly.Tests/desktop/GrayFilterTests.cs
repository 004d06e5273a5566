/*
 * Draws one tinted sprite over a white camera background with the grey filter on, then reads the
 * centre pixel back from the window and compares it with the expected colour. The virtual display
 * is shared by the cases through the class fixture, while each case opens and closes its own
 * window. The order matters: display variable, window, game objects, filter settings, renderer,
 * drawing, read-back.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Tessaly.Desktop;
using Tessaly.Platform;
using Xunit.Abstractions;
using R = Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tessaly.Tests.Desktop;

/// <summary>
/// The grey filter drawn for real, in a hidden window of this process on a private virtual display: a sprite
/// over the camera's colour, read back from the window's picture.
/// </summary>
public sealed class GrayFilterTests(VirtualDisplay display, ITestOutputHelper output) : IClassFixture<VirtualDisplay>
{
    private const int Width = 108;
    private const int Height = 192;

    /// <summary>
    /// Called natively because on Unix .NET keeps its own copy of the environment, and a change
    /// made through Environment would not reach a C library's getenv.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    // A sprite of the given colour and opacity over a white background, the filter at the given factor.
    [Theory]
    [InlineData(0f, 0f, 0f, 0.5f, 1f, 128, 128, 128)]
    [InlineData(1f, 0f, 0f, 1f, 0f, 255, 0, 0)]
    [InlineData(1f, 0f, 0f, 1f, 1f, 76, 76, 76)]
    [InlineData(1f, 0f, 0f, 0.5f, 1f, 166, 166, 166)]
    [InlineData(0f, 0f, 1f, 0.5f, 0.5f, 134, 134, 198)]
    public void Translucent_world_drawing_greys_like_opaque_drawing(float r, float g, float b, float a, float factor, int er, int eg, int eb)
    {
        if (display.Unavailable is { } why)
        {
            // Without a display the case writes the reason to the test output and passes; it is
            // not reported as skipped.
            output.WriteLine(why);
            return;
        }
        // The window library reads the display from the process's own environment.
        Assert.Equal(0, setenv("DISPLAY", display.Display!, 1));
        RL.SetTraceLogLevel(R.TraceLogLevel.Warning);
        // The hidden flag must be set before InitWindow, which reads it when it creates the
        // window.
        RL.SetConfigFlags(R.ConfigFlags.HiddenWindow);
        RL.InitWindow(Width, Height, "grey filter test");
        Assert.True(RL.IsWindowReady());
        try
        {
            var ctx = new GameContext();
            using (ctx.Enter())
            {
                var camera = new GameObject("camera").AddComponent<Camera>();
                camera.backgroundColor = new Color(1f, 1f, 1f, 1f);
                ctx.MainCamera = camera;
                var pixels = new Texture2D(4, 4);
                Array.Fill(pixels.pixels, new Color32(255, 255, 255, 255));
                pixels.Apply();
                var sprite = new GameObject("sprite");
                // The sprite is scaled up far enough to cover the centre of the view, the one
                // pixel that is examined.
                sprite.transform.localScale = new Vector3(100f, 100f, 1f);
                var renderer = sprite.AddComponent<SpriteRenderer>();
                renderer.sprite = Sprite.Create(pixels, 4f);
                renderer.color = new Color(r, g, b, a);
            }
            ctx.Shader.EnableKeyword(SceneRenderer.GrayKeyword);
            ctx.Shader.SetGlobalFloat(SceneRenderer.GrayFactor, factor);
            // Created only once the window is open, and disposed on leaving the try block, so
            // before the finally block closes the window.
            using var scene = new SceneRenderer(DesktopValues.Load(), ctx.Log);
            RL.BeginDrawing();
            scene.Draw(ctx, Letterbox.Fit(Width, Height, ctx.Screen.width, ctx.Screen.height), Width, Height);
            // Raylib collects draw calls in a batch; without this flush the picture could be read
            // before the last of them reached the framebuffer.
            R.Rlgl.DrawRenderBatchActive();
            var picture = RL.LoadImageFromScreen();
            var c = RL.GetImageColor(picture, Width / 2, Height / 2);
            RL.UnloadImage(picture);
            RL.EndDrawing();
            Assert.Empty(((MemoryDebugLog)ctx.Log).Errors);
            // Half-opaque red over white blends to about (255, 128, 128), and full grey makes that
            // 0.3 × 255 + 0.7 × 128, about 166. Greying the sprite before blending would give the
            // same, so long as the backdrop is greyed too. The margin of 2 takes up rounding.
            Assert.InRange(c.R, er - 2, er + 2);
            Assert.InRange(c.G, eg - 2, eg + 2);
            Assert.InRange(c.B, eb - 2, eb + 2);
        }
        finally
        {
            RL.CloseWindow();
        }
    }
}
