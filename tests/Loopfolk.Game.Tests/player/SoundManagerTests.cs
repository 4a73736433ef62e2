/*
 * Drives SoundManager on a headless host and checks its music fades, its choice of effect voices
 * and its respect for the sound, music and vibration switches. Make builds a manager with its
 * voices and clips assigned; a test then calls it, steps the host's clock and reads the volume and
 * playing state of the voices. Fades progress only as the clock is stepped, so a check made
 * straight after a call sees the state before any fading. The last test instead lets
 * SoundManager.Instance build the manager from a registered template.
 */
using Loopfolk.Engine.Audio;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Game.Player;
using Loopfolk.Services;

namespace Loopfolk.Game.Tests.Player;

public sealed class SoundManagerTests
{
    /// <summary>
    /// Mono at 48,000 samples a second with a constant level of 0.2, so one second is 48,000
    /// samples. The length is what matters: it decides how long a voice stays busy.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) =>
        AudioClip.Create(name, (int)(seconds * 48_000), 1, 48_000, Enumerable.Repeat(0.2f, (int)(seconds * 48_000)).ToArray());

    /// <summary>A sound manager with a music voice, a pool of <paramref name="pool"/> effect voices and a long button sound.</summary>
    private static SoundManager Make(HeadlessHost host, int pool = 3)
    {
        // Lifecycle calls are held back until this scope is disposed, which also happens on the
        // return inside it, so they find the voices and clips already assigned.
        using (host.Context.DeferLifecycle())
        {
            var go = new GameObject("SoundManager");
            var manager = go.AddComponent<SoundManager>();
            manager.audioSourceMusic = new GameObject("Music", go.transform).AddComponent<AudioSource>();
            manager.audioSourceMusic.loop = true;
            manager.bgMusic = [Clip("music", 2f)];
            for (int i = 0; i < pool; i++)
                manager.audioSourceSounds.Add(new GameObject($"Sfx{i}", go.transform).AddComponent<AudioSource>());
            manager.sfxButtonUI = Clip("click", 1f);
            return manager;
        }
    }

    [Fact]
    public void Music_fades_up_over_half_a_second_and_fades_out_to_a_stop()
    {
        using var host = new HeadlessHost();
        var manager = Make(host);
        var music = manager.audioSourceMusic!;
        // Starting from silence makes the rise visible; a voice already at full volume would pass
        // the final check without any fade.
        music.volume = 0f;

        manager.PlayMusic();
        Assert.True(music.isPlaying);
        host.StepSeconds(0.25);
        // Halfway through the half second a straight fade would stand at 0.5. The wide range also
        // admits an eased curve but rules out a volume still at 0 or already at 1.
        Assert.InRange(music.volume, 0.3f, 0.95f);
        host.StepSeconds(0.3);
        Assert.Equal(1f, music.volume);

        manager.StopMusic();
        // Longer than the half-second fade, so the stop that follows the fade has happened too.
        host.StepSeconds(0.6);
        Assert.Equal(0f, music.volume);
        Assert.False(music.isPlaying);
    }

    [Fact]
    public void With_music_off_play_leaves_the_voice_alone_but_stop_still_stops_it()
    {
        using var host = new HeadlessHost();
        var manager = Make(host);
        var music = manager.audioSourceMusic!;
        // The voice is started directly, not through the manager, so that it is already sounding
        // when the switch goes off.
        music.clip = manager.bgMusic[0];
        music.Play();
        GlobalData.IsMusicOn = false;

        manager.PlayMusic();
        host.StepSeconds(0.6);
        Assert.True(music.isPlaying);
        Assert.Equal(1f, music.volume);

        manager.StopMusic();
        host.StepSeconds(0.6);
        Assert.False(music.isPlaying);
    }

    [Fact]
    public void Play_right_after_stop_snaps_to_silence_then_fades_up_again()
    {
        using var host = new HeadlessHost();
        var manager = Make(host);
        var music = manager.audioSourceMusic!;
        manager.PlayMusic();
        host.StepSeconds(0.6);
        manager.StopMusic();
        // Only a fifth of the fade-out has passed, so the stop is still pending when PlayMusic is
        // called.
        host.StepSeconds(0.1);

        manager.PlayMusic(); // the stop's end action runs first: volume 0, stopped; then the track restarts

        Assert.Equal(0f, music.volume);
        Assert.True(music.isPlaying);
        // The track had run for about 0.7 seconds; position 0 proves that it restarted and did not
        // merely carry on.
        Assert.Equal(0, music.timeSamples);
        host.StepSeconds(0.6);
        Assert.Equal(1f, music.volume);
    }

    [Fact]
    public void The_voice_search_probes_at_most_five_more_voices_and_plays_over_the_last()
    {
        using var host = new HeadlessHost();
        var manager = Make(host, pool: 3);
        // Each voice gets the one-second click and the clock is not stepped afterwards, so the
        // whole pool stays busy during the searches below.
        foreach (var voice in manager.audioSourceSounds) voice.PlayOneShot(manager.sfxButtonUI!, 1f);

        // The search starts from the voice it chose last and wraps around the pool. With none free
        // it ends five places further on: (0 + 5) % 3 = 2, then (2 + 5) % 3 = 1, then (1 + 5) % 3
        // = 0.
        var chosen = manager.GetAudioSoundFree(); // 0 busy: 1, 2, 0, 1, 2

        Assert.Same(manager.audioSourceSounds[2], chosen);
        Assert.Same(manager.audioSourceSounds[1], manager.GetAudioSoundFree()); // from 2: 0, 1, 2, 0, 1
        Assert.Same(manager.audioSourceSounds[0], manager.GetAudioSoundFree()); // from 1: 2, 0, 1, 2, 0
    }

    [Fact]
    public void A_free_voice_is_handed_out_again_without_advancing()
    {
        using var host = new HeadlessHost();
        var manager = Make(host);

        // Handing a voice out does not make it busy, only playing does, so the second call finds
        // voice 0 free again.
        Assert.Same(manager.audioSourceSounds[0], manager.GetAudioSoundFree());
        Assert.Same(manager.audioSourceSounds[0], manager.GetAudioSoundFree());
    }

    [Fact]
    public void With_sound_off_the_button_is_silent_but_the_voice_is_still_prepared()
    {
        using var host = new HeadlessHost();
        var manager = Make(host);
        GlobalData.IsSoundOn = false;
        var voice = manager.audioSourceSounds[0];
        // Volume and loop are set to values the button sound must not keep, which makes the reset
        // visible even though nothing plays.
        voice.volume = 0.3f;
        voice.loop = true;

        manager.PlaySFXButtonUI();
        // A missing clip must be tolerated: the call has to return without throwing.
        manager.sfxWin = null;
        manager.PlaySFXWin();

        Assert.False(voice.isPlaying);
        Assert.Equal(1f, voice.volume);
        Assert.False(voice.loop);
    }

    [Fact]
    public void The_button_sound_plays_once_on_a_pool_voice()
    {
        using var host = new HeadlessHost();
        var manager = Make(host);

        manager.PlaySFXButtonUI();

        Assert.True(manager.audioSourceSounds[0].isPlaying);
        Assert.False(manager.audioSourceSounds[1].isPlaying);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_haptic_pulse_follows_the_vibration_switch(bool on, int pulses)
    {
        using var host = new HeadlessHost();
        var manager = Make(host);
        GlobalData.IsVibrateOn = on;
        // The count is read from a static member and may already be above zero, so the test
        // compares the difference.
        int before = Haptics.PulseCount;

        manager.PlayHapticSuccess();

        Assert.Equal(pulses, Haptics.PulseCount - before);
    }

    [Fact]
    public void The_instance_is_made_from_the_registered_template()
    {
        using var host = new HeadlessHost();
        // The pool of two differs from Make's default of three, so the count below shows that this
        // template was used.
        host.Context.Resources.Register("SoundManager", new Engine.Core.Prefab<SoundManager>("SoundManager", () => Make(host, pool: 2)));

        var manager = SoundManager.Instance;

        Assert.Equal(2, manager.audioSourceSounds.Count);
        // Make names the object "SoundManager"; the prefix is added when the instance is created.
        Assert.Equal("[Singleton]SoundManager", manager.gameObject.name);
        Assert.Single(manager.gameObject.GetComponents<SoundManager>());
    }
}
