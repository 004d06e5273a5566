/*
 * Checks how LateAudioBackend behaves while the task that opens the audio device is pending and
 * after it has ended with null, which means no device. A TaskCompletionSource lets each test
 * choose when the opening ends.
 */
using Tessaly.Desktop;
using Tessaly.Platform;

namespace Tessaly.Tests.Desktop;

public sealed class LateAudioBackendTests
{
    [Fact]
    public void Without_a_device_the_game_sound_settles_on_the_silent_backend_with_the_volume_set_before()
    {
        var opening = new TaskCompletionSource<RaylibAudioBackend?>();
        var late = new LateAudioBackend(opening.Task, () => 2.0);
        // Set while no backend is known, so the value has to be kept and still be there once the
        // silent one takes over.
        late.MasterVolume = 0.25f;
        Assert.Equal(0.25f, late.MasterVolume);
        // Not known yet: the pause menu says nothing of a missing device while the opening runs.
        Assert.False(late.DeviceMissing);

        opening.SetResult(null);
        Assert.True(late.DeviceMissing);
        var voice = late.CreateVoice(new AudioClip("tick", new float[100], 100));
        voice.Play();
        late.Update();
        Assert.True(voice.IsPlaying);
        Assert.Equal(0.25f, late.MasterVolume);
        late.MasterVolume = 1f;
        Assert.Equal(1f, late.MasterVolume);
    }

    [Fact]
    public async Task A_frame_while_the_device_is_still_opening_does_not_wait_for_it()
    {
        var cancel = TestContext.Current.CancellationToken;
        var opening = new TaskCompletionSource<RaylibAudioBackend?>();
        var late = new LateAudioBackend(opening.Task, () => 0.0);
        // An update that waited for the opening would never return.
        await Task.Run(late.Update, cancel).WaitAsync(TimeSpan.FromSeconds(10), cancel);

        opening.SetResult(null);
        late.Update();
        var voice = late.CreateVoice(new AudioClip("tick", new float[100], 100));
        voice.Play();
        Assert.True(voice.IsPlaying);
    }
}
