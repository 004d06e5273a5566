/*
 * Checks how MainAudio turns sound ids into playing sources. Each test first makes a
 * ShellTestGame, then builds the player, and reads the results from the sources in audioDict or
 * from game.Audio.Played, the log of started clips. Two kinds of silence are kept apart: MuteSound
 * lowers the master volume while sounds still start, whereas isMute keeps them from starting.
 */
using Tessaly.App;
using Tessaly.Compose;
using Tessaly.Platform;

namespace Tessaly.Tests.Shell;

public sealed class MainAudioTests
{
    [Fact]
    public void Every_sound_id_gets_a_source_with_its_own_clip()
    {
        using var game = new ShellTestGame();
        var audio = ShellFxBuilder.BuildAudio();

        Assert.Same(audio, MainAudio.Main);
        var ids = Enum.GetValues<TypeAudio>();
        Assert.Equal(ids.Length, audio.audioDict.Count);
        // Comparing the distinct count with the full count fails as soon as two ids share a clip.
        var clips = ids.Select(id => audio.audioDict[id].clip).ToList();
        Assert.All(clips, c => Assert.NotNull(c));
        Assert.Equal(clips.Count, clips.Distinct().Count());
        Assert.True(audio.audioDict[TypeAudio.SoundBG].loop);
        Assert.False(audio.audioDict[TypeAudio.SoundClick].loop);
    }

    [Fact]
    public void The_place_sound_varies_a_little_from_drop_to_drop_and_the_others_stay_as_made()
    {
        using var game = new ShellTestGame();
        var audio = ShellFxBuilder.BuildAudio();
        var place = audio.audioDict[TypeAudio.SoundStop];
        // Moves the game's random source one draw on. The second game below makes the same single
        // draw, so the next numbers of both agree only if the twelve sounds in between took none.
        game.Ctx.Random.Range(0, int.MaxValue);
        var pitches = new List<float>();
        for (var i = 0; i < 12; i++)
        {
            audio.PlaySound(TypeAudio.SoundStop);
            pitches.Add(place.pitch);
        }
        audio.PlaySound(TypeAudio.SoundClick);

        Assert.All(pitches, p => Assert.InRange(p, 1f - MainAudio.PlaceSpread, 1f + MainAudio.PlaceSpread));
        // Twelve plays must give at least seven different pitches, which leaves room for chance
        // repeats but rules out a fixed pitch.
        Assert.True(pitches.Distinct().Count() > 6, string.Join(" ", pitches));
        Assert.Equal(1f, audio.audioDict[TypeAudio.SoundClick].pitch);
        // The game's own random source, which deals the pieces, is not drawn from by the sound.
        using var again = new ShellTestGame();
        again.Ctx.Random.Range(0, int.MaxValue);
        Assert.Equal(again.Ctx.Random.Range(0, int.MaxValue), game.Ctx.Random.Range(0, int.MaxValue));
    }

    [Fact]
    public void Replaying_an_id_restarts_it_while_different_ids_overlap()
    {
        using var game = new ShellTestGame();
        var audio = ShellFxBuilder.BuildAudio();
        var collect = audio.audioDict[TypeAudio.SoundCollect];
        var collect1 = audio.audioDict[TypeAudio.SoundCollect_1];

        audio.PlaySound(TypeAudio.SoundCollect);
        game.Host.Step(2);
        audio.PlaySound(TypeAudio.SoundCollect);
        audio.PlaySound(TypeAudio.SoundCollect_1);

        // Three entries in the log show that the second SoundCollect was a new start, although the
        // first had begun only two frames earlier.
        var starts = game.Audio.Played.Select(p => p.clip).ToList();
        Assert.Equal(["SoundCollect", "SoundCollect", "SoundCollect_1"], starts);
        Assert.True(collect.isPlaying);
        Assert.True(collect1.isPlaying);

        // Stopping works on one id's source, so the overlapping sound plays on.
        audio.StopySound(TypeAudio.SoundCollect);
        Assert.False(collect.isPlaying);
        Assert.True(collect1.isPlaying);
    }

    [Fact]
    public void Sound_starts_under_master_volume_zero_and_becomes_audible_when_raised()
    {
        using var game = new ShellTestGame();
        var audio = ShellFxBuilder.BuildAudio();

        // The sound is started while muted on purpose: it has to be running already when the
        // volume comes back, not be started by the unmuting.
        audio.MuteSound(true);
        audio.PlaySound(TypeAudio.StartGame);
        game.Host.Step();
        audio.MuteSound(false);

        var start = Assert.Single(game.Audio.Played);
        Assert.Equal(0f, start.masterVolume);
        Assert.True(audio.audioDict[TypeAudio.StartGame].isPlaying);
        Assert.Equal(1f, game.Ctx.Audio.MasterVolume);
    }

    [Fact]
    public void Id_without_a_sound_and_a_muted_player_play_nothing()
    {
        using var game = new ShellTestGame();
        // With a single input in the list, SoundBoom has no source, and both playing and stopping
        // it must pass quietly.
        var only = SoundBank.DefaultInputs().Where(i => i.type == TypeAudio.SoundClick).ToArray();
        var audio = ShellTestGame.Attach(new MainAudio { listInputAudio = only });

        audio.PlaySound(TypeAudio.SoundBoom);
        audio.StopySound(TypeAudio.SoundBoom);
        Assert.Empty(game.Audio.Played);

        audio.isMute = true;
        audio.PlaySound(TypeAudio.SoundClick);
        Assert.Empty(game.Audio.Played);

        audio.isMute = false;
        audio.PlaySound(TypeAudio.SoundClick);
        // The log holds one entry, so the request made under isMute was dropped and not held back
        // until the player was switched on again.
        Assert.Equal("SoundClick", Assert.Single(game.Audio.Played).clip);
    }
}
