using System.Numerics;
using Tessaly.App;
using Tessaly.Platform;

namespace Tessaly.Compose;

/// <summary>
/// Builds the shell's presentation pieces into the current game's scene and returns their components.
/// Every piece is wired before it wakes. Screen pieces go under the canvas root in the order they are
/// built (later is on top): build the fader last so that its cover hides everything.
/// </summary>
public static class ShellFxBuilder
{
    /// <summary>Every piece at once, under <paramref name="canvas"/> (screen) and <paramref name="world"/>
    /// (the particle pool): sound player, particle pool with one burst per <paramref name="palette"/>
    /// colour, home panel (hidden), pause menu (hidden), exit notice (hidden), back-key listener and,
    /// last, the fader.</summary>
    public static ShellFx Build(Transform canvas, IReadOnlyList<Color> palette, Transform? world = null, ShellValues? values = null)
    {
        values ??= ShellValues.Load();
        var art = ArtBook.Current;
        var audio = BuildAudio();
        var pool = BuildParticlePool(palette, world, values, art);
        var home = PauseMenuBuilder.BuildHomePanel(canvas, values, art);
        var pause = PauseMenuBuilder.BuildPauseMenu(canvas, values, art);
        var exit = PauseMenuBuilder.BuildExitNotice(canvas, values, art);
        var back = PauseMenuBuilder.BuildBackButton();
        var fader = BuildFader(canvas, values);
        return new ShellFx(audio, pool, fader, pause, back, home, exit);
    }

    /// <summary>The sound player with every sound id's synthesized clip; it becomes <see cref="MainAudio.Main"/>.</summary>
    public static MainAudio BuildAudio(Transform? parent = null)
    {
        var go = new GameObject("MainAudio");
        go.SetActive(false);
        if (parent is not null)
        {
            go.transform.SetParent(parent, worldPositionStays: false);
        }
        var audio = (MainAudio)go.AddComponentInstance(new MainAudio { listInputAudio = SoundBank.DefaultInputs() });
        go.SetActive(true);
        return audio;
    }

    /// <summary>The fader with its full-screen cover (hidden; it takes presses while shown, so nothing is
    /// touched under a cover fade).</summary>
    public static FaderControl BuildFader(Transform canvas, ShellValues values)
    {
        var root = UiParts.Stretch("Fader", canvas);
        var cover = UiParts.Stretch("Cover", root.transform);
        // Coloured by the chosen look when a fade starts.
        var image = UiParts.Picture(cover.gameObject, null, Color.clear);
        image.raycastTarget = true;
        cover.gameObject.SetActive(false);
        var fader = root.gameObject.AddComponent<FaderControl>();
        fader.image = image;
        fader.durationFade = values.fader.durationFade;
        fader.durationSwich = values.fader.durationSwich;
        return fader;
    }

    /// <summary>The particle pool: one burst template per palette colour (effect id = colour index), not
    /// yet preloaded (the registry's preload does that).</summary>
    public static Orvel_EffectCtr BuildParticlePool(IReadOnlyList<Color> palette, Transform? parent, ShellValues values, ArtBook? art = null)
    {
        var p = values.particles;
        var templates = new ParticleEffect[palette.Count];
        for (var i = 0; i < palette.Count; i++)
        {
            var template = GameObject.NewTemplate($"Burst{i}");
            var effect = template.AddComponent<ParticleEffect>();
            effect.sprite = art?.ParticleShard;
            effect.startColor = Color.Lerp(palette[i], Color.white, p.startLighten).WithAlpha(1f);
            effect.endColor = palette[i].WithAlpha(0f);
            effect.burstCount = p.burstCount;
            effect.lifetimeMin = p.lifetimeMin;
            effect.lifetimeMax = p.lifetimeMax;
            effect.speedMin = p.speedMin;
            effect.speedMax = p.speedMax;
            effect.sizeMin = p.sizeMin;
            effect.sizeMax = p.sizeMax;
            effect.endSizeFactor = p.endSizeFactor;
            effect.gravity = p.gravity;
            effect.spinMax = p.spinMax;
            effect.sortingOrder = p.sortingOrder;
            templates[i] = effect;
        }
        var go = new GameObject("Effects");
        if (parent is not null)
        {
            go.transform.SetParent(parent, worldPositionStays: false);
        }
        go.transform.localPosition = Vector3.Zero;
        return (Orvel_EffectCtr)go.AddComponentInstance(new Orvel_EffectCtr { particles = templates, preload = p.preload });
    }

    /// <summary>Makes <paramref name="image"/> pulse each time its object is shown.</summary>
    public static UILightEffectController AddLight(Image image, ShellValues? values = null)
    {
        var l = (values ?? ShellValues.Load()).light;
        return (UILightEffectController)image.gameObject.AddComponentInstance(new UILightEffectController
        {
            image = image,
            fromAlpha = l.fromAlpha,
            toAlpha = l.toAlpha,
            duration = l.duration,
            delayStart = l.delayStart,
            waitDelay = l.waitDelay,
        });
    }
}
