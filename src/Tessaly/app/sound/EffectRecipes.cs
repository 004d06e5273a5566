namespace Tessaly.App;

/// <summary>The short, unpitched-feeling sounds of the interface and the board.</summary>
internal static class EffectRecipes
{
    /// <summary>A tiny glassy tick; the score count-up fires it many times in a row, so it must stay very short.</summary>
    public static float[] Score(int sampleRate)
    {
        var clip = new ClipBuilder(sampleRate, 0.04);
        clip.Bell(0, Pitch.Of(93), 0.04, 0.8f, ratio: 2, index: 0.7, decay: 0.012, attack: 0.001, release: 0.012);
        clip.Tone(0, Pitch.Of(105), 0.02, 0.15f, attack: 0.0005, decay: 0.004, release: 0.008);
        return clip.Finish(0.55f);
    }

    /// <summary>A crisp button click: a bright pitched snap over a grain of high noise.</summary>
    public static float[] Click(int sampleRate)
    {
        var clip = new ClipBuilder(sampleRate, 0.06);
        clip.Tone(0, 1500, 0.05, 0.7f, [1f, 0.25f], attack: 0.0004, decay: 0.007, release: 0.02,
            glideFrom: 2600, glideTime: 0.004);
        clip.Noise(0, 0.02, 0.5f, lowCut: 3000, highCut: 10000, attack: 0.0003, decay: 0.003, release: 0.005);
        return clip.Finish(0.7f);
    }

    /// <summary>A soft wooden thock when a piece lands without clearing: a few inharmonic body modes and a knock.</summary>
    public static float[] Stop(int sampleRate)
    {
        var clip = new ClipBuilder(sampleRate, 0.32);
        const double body = 196;
        clip.Tone(0, body, 0.22, 0.8f, [1f, 0.1f], attack: 0.0015, decay: 0.045, release: 0.06,
            glideFrom: 260, glideTime: 0.012);
        clip.Tone(0, body * 2.61, 0.12, 0.35f, attack: 0.001, decay: 0.022, release: 0.04);
        clip.Tone(0, body * 4.77, 0.06, 0.15f, attack: 0.001, decay: 0.01, release: 0.02);
        clip.Noise(0, 0.03, 0.35f, lowCut: 300, highCut: 2500, attack: 0.0008, decay: 0.005, release: 0.01);
        clip.Reverb(0.12f, room: 0.7f, damp: 0.5f);
        return clip.Finish(0.8f);
    }

    /// <summary>A light upward blip as a piece is lifted from its tray.</summary>
    public static float[] Select(int sampleRate)
    {
        var clip = new ClipBuilder(sampleRate, 0.13);
        clip.Tone(0, 1175, 0.11, 0.8f, [1f, 0.18f, 0.05f], attack: 0.003, decay: 0.04, release: 0.04,
            glideFrom: 640, glideTime: 0.022);
        clip.Bell(0.012, 2350, 0.08, 0.15f, ratio: 2, index: 0.5, decay: 0.025);
        return clip.Finish(0.6f);
    }

    /// <summary>A low, soft boom: a sinking sub tone under a muffled rumble, with a little room.</summary>
    public static float[] Boom(int sampleRate)
    {
        var clip = new ClipBuilder(sampleRate, 1.2);
        clip.Tone(0, 44, 1.0, 0.9f, [1f, 0.35f, 0.12f], attack: 0.008, decay: 0.3, release: 0.3,
            glideFrom: 130, glideTime: 0.09);
        clip.Noise(0, 0.7, 0.6f, lowCut: 25, highCut: 380, attack: 0.004, decay: 0.14, release: 0.2);
        clip.Reverb(0.18f, room: 0.82f, damp: 0.6f);
        return clip.Finish(0.85f);
    }

    /// <summary>A popup appearing: a quick rising swoop capped by a soft ping.</summary>
    public static float[] Popup(int sampleRate)
    {
        var clip = new ClipBuilder(sampleRate, 0.3);
        clip.Tone(0, 880, 0.18, 0.7f, [1f, 0.2f], attack: 0.003, decay: 0.06, release: 0.05,
            glideFrom: 400, glideTime: 0.03);
        clip.Bell(0.03, 1760, 0.22, 0.3f, ratio: 2, index: 0.8, decay: 0.07);
        clip.Reverb(0.15f);
        return clip.Finish(0.7f);
    }

    /// <summary>A round, rubbery bop that drops a little in pitch.</summary>
    public static float[] Bop(int sampleRate)
    {
        var clip = new ClipBuilder(sampleRate, 0.18);
        clip.Tone(0, 330, 0.16, 0.8f, [1f, 0.3f, 0.1f], attack: 0.003, decay: 0.045, release: 0.05,
            glideFrom: 540, glideTime: 0.02);
        return clip.Finish(0.75f);
    }

    /// <summary>Something dropping in: a falling whistle ending in a soft landing thump.</summary>
    public static float[] PutFall(int sampleRate)
    {
        var clip = new ClipBuilder(sampleRate, 0.5);
        clip.Tone(0, 320, 0.24, 0.5f, [1f, 0.12f], attack: 0.012, decay: 0.15, release: 0.06,
            glideFrom: 1250, glideTime: 0.08);
        clip.Tone(0.2, 110, 0.2, 0.8f, [1f, 0.2f], attack: 0.002, decay: 0.055, release: 0.06,
            glideFrom: 170, glideTime: 0.012);
        clip.Noise(0.2, 0.06, 0.3f, lowCut: 60, highCut: 900, attack: 0.001, decay: 0.015, release: 0.02);
        clip.Reverb(0.12f, room: 0.72f, damp: 0.5f);
        return clip.Finish(0.75f);
    }
}
