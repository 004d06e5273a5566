using System.Numerics;
using R = Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tessaly.Desktop;

internal sealed partial class SceneRenderer
{
    // The window's first frames are heavy already (the window's and the atlas's own making): left alone.
    private const int QuietFrames = 2;

    private int framesBefore;
    private bool blendWarmed;
    private bool textWarmed;
    private bool greyWarmed;

    /// <summary>
    /// Work whose first time would otherwise fall into the frame that first needs it (the board's first frame,
    /// the first game over), done one piece a frame from the third frame on, while the loading screen has time
    /// to spare: the glyph page of a text face whose rasterising is done, the first text, the first use of the backdrop blend,
    /// the first frame through the grey filter (at no grey, so that it looks the same) and then the pictures of
    /// a scene still loading (<see cref="Tessaly.Platform.GameContext.PicturesAhead"/>), one a frame. Returns
    /// whether this frame is the one drawn through the filter.
    /// </summary>
    private bool WarmUp(Tessaly.Platform.GameContext ctx)
    {
        if (framesBefore < QuietFrames)
        {
            framesBefore++;
            return false;
        }
        if (fonts.WarmOne())
        {
            return false;
        }
        if (!textWarmed && fonts.Ready)
        {
            // The first text drawn through the faces' mipmaps: a software driver builds its code for that kind of
            // sampling then. One small letter in the corner of each face, drawn over by the frame.
            textWarmed = true;
            RL.DrawTextEx(fonts.Get(true), "a", Vector2.Zero, 4f, 0f, R.Color.White);
            RL.DrawTextEx(fonts.Get(false), "a", Vector2.Zero, 4f, 0f, R.Color.White);
            return false;
        }
        if (!blendWarmed)
        {
            blendWarmed = true;
            if (blend.Valid)
            {
                blend.Warm(atlas.Get(white.texture).TextureId);
                return false;
            }
        }
        if (!greyWarmed)
        {
            greyWarmed = true;
            if (gray.Valid)
            {
                return true;
            }
        }
        if (ctx.PicturesAhead.TryDequeue(out var ahead))
        {
            atlas.Get(ahead);
        }
        return false;
    }
}
