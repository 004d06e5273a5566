using System.Numerics;

namespace Tessaly.Play;

/// <summary>
/// The pictures the play screens use, one set per game. Pictures that the game's art book does not
/// provide are drawn here as plain shapes; a missing praise picture is drawn as an outlined word instead.
/// </summary>
internal sealed class PlayArt
{
    public Sprite WhitePixel { get; private set; } = null!;

    public Sprite BoardPanel { get; private set; } = null!;

    public Sprite Finger { get; private set; } = null!;

    public Sprite? PraiseGood { get; private set; }

    public Sprite? PraiseExcellent { get; private set; }

    public Sprite? PraisePerfect { get; private set; }

    public Sprite? Trophy { get; private set; }

    public Sprite? PauseIcon { get; private set; }

    public Sprite? PlayIcon { get; private set; }

    public Sprite? RetryIcon { get; private set; }

    public Sprite? SoundOnIcon { get; private set; }

    public Sprite? Crown { get; private set; }

    public Sprite? Panel { get; private set; }

    public Sprite? ButtonFrame { get; private set; }

    public Sprite? Star { get; private set; }

    /// <summary>The set of <paramref name="ctx"/>, made on first use.</summary>
    public static PlayArt For(GameContext ctx)
    {
        var holder = ctx.Statics<Holder>();
        return holder.Art ??= Create();
    }

    private static PlayArt Create()
    {
        var white = new Texture2D(1, 1, "play-white");
        white.SetPixel(0, 0, new Color32(255, 255, 255, 255));
        white.Apply();
        var pixel = Sprite.Create(white, 1f);
        return new PlayArt
        {
            WhitePixel = pixel,
            BoardPanel = RoundedPanel(),
            Finger = Disc(64, new Color32(255, 244, 230, 255)),
        };
    }

    // A dark rounded square, one world unit wide.
    private static Sprite RoundedPanel()
    {
        const int n = 64;
        var tex = new Texture2D(n, n, "play-board-panel");
        const float radius = 6f;
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var dx = MathF.Max(MathF.Max(radius - x - 0.5f, x + 0.5f - (n - radius)), 0f);
                var dy = MathF.Max(MathF.Max(radius - y - 0.5f, y + 0.5f - (n - radius)), 0f);
                var d = MathF.Sqrt(dx * dx + dy * dy) - radius;
                var a = Mathf.Clamp01(0.5f - d);
                tex.SetPixel(x, y, new Color32(24, 18, 52, (byte)(a * 235f)));
            }
        }
        tex.Apply();
        return Sprite.Create(tex, n);
    }

    // An anti-aliased disc, one world unit wide.
    private static Sprite Disc(int n, Color32 c)
    {
        var tex = new Texture2D(n, n, "play-disc");
        var r = n / 2f;
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r)) - (r - 1f);
                var a = Mathf.Clamp01(0.5f - d);
                tex.SetPixel(x, y, new Color32(c.r, c.g, c.b, (byte)(a * c.a)));
            }
        }
        tex.Apply();
        return Sprite.Create(tex, n);
    }

    /// <summary>Per-game holder of the picture set.</summary>
    internal sealed class Holder
    {
        public PlayArt? Art;
    }
}
