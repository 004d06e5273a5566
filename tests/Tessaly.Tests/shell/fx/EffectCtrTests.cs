/*
 * Checks the pool of particle bursts, which keeps one list of idle copies per burst id in
 * listParticlesDisable. Effect takes a copy from its id's list, or makes one when the list is
 * empty, and puts it back once the burst is over. NewPool gives two colours, hence ids 0 and 1,
 * and runs Preload itself, so tests start with filled lists.
 */
using System.Numerics;
using Tessaly.App;
using Tessaly.Compose;
using Tessaly.Platform;

namespace Tessaly.Tests.Shell;

public sealed class EffectCtrTests
{
    private static Orvel_EffectCtr NewPool(int preload)
    {
        var values = ShellValues.Load();
        values.particles.preload = preload;
        values.particles.lifetimeMax = 0.5f;
        values.particles.lifetimeMin = 0.2f;
        var pool = ShellFxBuilder.BuildParticlePool([Color.FromHex("#FF4040"), Color.FromHex("#40FF40")], null, values);
        pool.Preload();
        return pool;
    }

    [Fact]
    public void Preload_makes_hidden_copies_of_every_burst()
    {
        using var game = new ShellTestGame();
        var pool = NewPool(preload: 2);

        Assert.Equal(2, pool.listParticlesDisable.Count);
        Assert.All(pool.listParticlesDisable, idle =>
        {
            Assert.Equal(2, idle.Count);
            Assert.All(idle, p => Assert.False(p.gameObject.activeSelf));
        });
        // The end colour is the burst's own colour at alpha 0, so particles fade out without
        // changing hue.
        Assert.Equal(Color.FromHex("#FF4040").WithAlpha(0f), pool.listParticlesDisable[0][0].endColor);
    }

    [Fact]
    public void Overlapping_bursts_beyond_the_preload_grow_the_pool_which_never_shrinks()
    {
        using var game = new ShellTestGame(0.1);
        var pool = NewPool(preload: 2);
        // This is the pool's own list, not a copy, so the checks below see it empty and fill
        // again.
        var idle = pool.listParticlesDisable[1];

        pool.Effect(new Vector3(3f, 4f, 9f), 1);
        pool.Effect(new Vector3(5f, 6f, 9f), 1);
        pool.Effect(new Vector3(7f, 1f, 9f), 1);
        Assert.Empty(idle);
        var playing = pool.transform;
        var shown = Enumerable.Range(0, playing.childCount).Select(i => playing.GetChild(i).gameObject).Where(g => g.activeSelf).ToList();
        Assert.Equal(3, shown.Count);
        // The burst was asked for at z = 9 but sits at z = 0: the pool keeps x and y and flattens
        // the depth.
        Assert.Contains(shown, g => g.transform.position == new Vector3(7f, 1f, 0f));
        Assert.All(shown, g => Assert.True(g.GetComponent<ParticleEffect>()!.isPlaying));

        // Emission duration 0.5 s plus the margin: still out after 0.5 s, back after 0.6 s.
        game.Host.Step(5);
        Assert.Empty(idle);
        game.Host.Step(2);
        // The third copy, made when both preloaded ones were out, joins the list too, while the
        // other id's list is untouched.
        Assert.Equal(3, idle.Count);
        Assert.Equal(2, pool.listParticlesDisable[0].Count);
    }

    [Fact]
    public void The_copy_returned_last_is_taken_first()
    {
        using var game = new ShellTestGame(0.1);
        var pool = NewPool(preload: 1);

        pool.Effect(Vector3.Zero, 0);
        game.Host.Step(7);
        var last = pool.listParticlesDisable[0][^1];

        // GetParticle takes from the end of the list and shows the copy before handing it over.
        Assert.Same(last, pool.GetParticle(0));
        Assert.True(last.gameObject.activeSelf);
    }

    [Fact]
    public void An_id_without_a_burst_plays_nothing()
    {
        using var game = new ShellTestGame();
        var pool = NewPool(preload: 1);

        // With ids 0 and 1 in use, 2 is just past the end and -1 just before the start; neither
        // may throw or take a copy.
        pool.Effect(Vector3.Zero, 2);
        pool.Effect(Vector3.Zero, -1);

        Assert.All(pool.listParticlesDisable, idle => Assert.Single(idle));
    }
}
