using Loopfolk.Content.Audio;
using Loopfolk.Engine.Audio;
using Loopfolk.Engine.Core;
using Loopfolk.Game.Player;

namespace Loopfolk.Content.Templates;

/// <summary>The "SoundManager" template: the music voice, a pool of six effect voices and the interface sounds.</summary>
public static class SoundManagerTemplate
{
    public const string Path = "SoundManager";
    public const int PoolSize = 6;

    public static void Register(EngineContext context) => context.Resources.Register(Path, new Prefab<SoundManager>(Path, Build));

    private static SoundManager Build()
    {
        var root = new GameObject("SoundManager");
        var manager = root.AddComponent<SoundManager>();
        var music = new GameObject("Music", root.transform).AddComponent<AudioSource>();
        music.loop = true;
        music.volume = 0f; // the first PlayMusic fades up from silence
        manager.audioSourceMusic = music;
        manager.volumeMusic = 0.6f;
        manager.bgMusic = [InterfaceSounds.Music()];
        for (int i = 0; i < PoolSize; i++)
            manager.audioSourceSounds.Add(new GameObject($"Sfx{i}", root.transform).AddComponent<AudioSource>());
        manager.sfxButtonUI = InterfaceSounds.ButtonClick();
        manager.sfxButtonPlay = InterfaceSounds.ButtonPlay();
        manager.sfxWin = InterfaceSounds.Win();
        manager.sfxLose = InterfaceSounds.Lose();
        manager.sfxMissNote = InterfaceSounds.Miss();
        return manager;
    }
}
