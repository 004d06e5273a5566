using Tessaly.App;
using Tessaly.Board;
using Tessaly.Compose;
using Tessaly.Platform;

namespace Tessaly.Tests.Compose;

/// <summary>What the main scene's load does ahead, on the loading screen's frames, so that the frame that first
/// shows the board has only its own work left.</summary>
public sealed class SceneLoadAheadTests
{
    // Every grey step is made during the load, from the blocks of the look the player stored, so that activation
    // (the look shown again, the palette's first frame) neither paints blocks nor makes grey steps.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_palette_is_painted_and_greyed_before_activation(int theme)
    {
        using var load = new Load(theme);
        var colors = load.Objects.Board.colorControl;
        Assert.Equal(colors.sprites.Length, colors.preloadSprite.Length);
        for (var i = 0; i < colors.sprites.Length; i++)
        {
            Assert.NotNull(colors.preloadSprite[i]);
            // Step 0 is the colour itself, undimmed: made from the stored look's block, not from the built one.
            Assert.Equal(colors.sprites[i].sprite.texture.pixels, colors.preloadSprite[i][0].texture.pixels);
        }
        var versions = colors.sprites.Select(s => s.sprite.texture.Version)
            .Concat(colors.preloadSprite.SelectMany(steps => steps.Select(s => s.texture.Version))).ToArray();

        load.Activate();
        load.Context.Frame(1f / 60f);

        var after = colors.sprites.Select(s => s.sprite.texture.Version)
            .Concat(colors.preloadSprite.SelectMany(steps => steps.Select(s => s.texture.Version))).ToArray();
        Assert.Equal(versions, after);
    }

    // The pictures the board's first frame shows are offered to the host ahead, each once; the game-over screen's
    // are left to its first showing.
    [Fact]
    public void The_first_frames_pictures_are_offered_ahead_once()
    {
        using var load = new Load(0);
        var ahead = load.Context.PicturesAhead.ToArray();
        var art = ArtBook.For(load.Context);
        Assert.Equal(ahead.Length, ahead.Distinct().Count());
        foreach (var colour in load.Objects.Board.colorControl.sprites)
        {
            Assert.Contains(colour.sprite.texture, ahead);
        }
        Assert.Contains(art.BoardPanelWithTiles.texture, ahead);
        Assert.Contains(art.PauseIcon.texture, ahead);
        Assert.Contains(art.TileLight.texture, ahead);
        Assert.Contains(art.PraiseExcellent.texture, ahead);
        Assert.DoesNotContain(art.Rays.texture, ahead);
    }

    /// <summary>The main scene loaded by its own steps, as behind the loading screen, not yet activated.</summary>
    private sealed class Load : IDisposable
    {
        private readonly GameContext.Scope scope;
        private readonly MainSceneLoad load;

        public Load(int theme)
        {
            Context = new GameContext(new GameContextOptions { Seed = 5 });
            scope = Context.Enter();
            Settings.SetTimePlay(1);
            Settings.SetTheme(theme);
            new GameObject("Boot").AddComponent<Orvel_Bootrap>();
            load = new MainSceneLoad(Context, new GameOptions { Seed = 5 }, AppValues.Load());
            var steps = load.Steps();
            while (steps.MoveNext())
            {
            }
        }

        public GameContext Context { get; }

        public MainSceneObjects Objects => load.Objects;

        public void Activate() => load.Activate();

        public void Dispose()
        {
            scope.Dispose();
            Context.Dispose();
        }
    }
}
