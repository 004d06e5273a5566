using BenchmarkDotNet.Attributes;
using Tessaly.Board;
using Tessaly.Platform;

namespace Tessaly.Bench;

/// <summary>
/// The palette's start-up work: drawing one bevelled block picture per colour, and preparing every grey
/// step of every colour (what <see cref="Orvel_ColorControl"/> does on its first frame). Both run once per
/// game, before the first deal.
/// </summary>
[MemoryDiagnoser]
public class PaletteBench
{
    private BoardValues values = null!;
    private SpriteData[] palette = [];

    [GlobalSetup]
    public void Setup()
    {
        values = BoardValues.Load();
        palette = BoardBuilder.MakePalette(values);
    }

    [Benchmark(Description = "block pictures (MakePalette)")]
    public SpriteData[] BlockPictures() => BoardBuilder.MakePalette(values);

    [Benchmark(Description = "grey steps of every colour")]
    public Sprite GreySteps()
    {
        var control = new Orvel_ColorControl { sprites = palette, preload = values.preload };

        // The first look-up prepares every step.
        return control.GetSprite(0, 0f);
    }

    [Benchmark(Description = "one grey step (Desaturate)")]
    public Texture2D OneGreyStep()
    {
        var tex = palette[0].sprite.texture;
        return Orvel_ColorControl.Desaturate(tex, 0.5f, tex.width, tex.height);
    }
}
