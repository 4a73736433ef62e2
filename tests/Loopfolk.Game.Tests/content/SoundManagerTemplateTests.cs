/*
 * Builds the sound manager from its registered template on a headless host, then checks its
 * sources and clips and that music plays at the set volume.
 */
using Loopfolk.Content;
using Loopfolk.Content.Templates;
using Loopfolk.Engine.Hosting;
using Loopfolk.Game.Player;

namespace Loopfolk.Game.Tests.Content;

public sealed class SoundManagerTemplateTests
{
    [Fact]
    public void The_sound_manager_comes_from_its_template_with_music_a_voice_pool_and_every_effect()
    {
        using var host = new HeadlessHost();
        // Must come before SoundManager.Instance is read, as registration supplies the template.
        ContentRegistry.RegisterAll(host.Context);

        var manager = SoundManager.Instance;

        Assert.Equal(SoundManagerTemplate.PoolSize, manager.audioSourceSounds.Count);
        Assert.True(manager.audioSourceMusic!.loop);
        Assert.Single(manager.bgMusic);
        Assert.All(new[] { manager.sfxButtonUI, manager.sfxButtonPlay, manager.sfxWin, manager.sfxLose, manager.sfxMissNote },
            clip => Assert.True(clip is { samples: > 0, channels: 2, frequency: 48_000 }));

        manager.PlayMusic();
        manager.PlaySFXButtonUI();
        // The music's volume is compared only after this time has passed.
        host.StepSeconds(0.6);
        Assert.Equal(manager.volumeMusic, manager.audioSourceMusic.volume);
        Assert.True(manager.audioSourceMusic.isPlaying);
    }
}
