using Loopfolk.Content.Themes.Music;
using Loopfolk.Engine.Audio;
using Loopfolk.Engine.Core;
using Loopfolk.Game.Player;

namespace Loopfolk.Content.Templates;

/// <summary>The "SoundManager" template: the music voice, a pool of six effect voices and the interface sounds.</summary>
public static class SoundManagerTemplate
{
    // Synthesized once per process and shared: a clip's samples are never changed after it is made.
    private static readonly Lazy<AudioClip> s_music = new(() => Clip("music_menu", InterfaceMusic.BackgroundMusic()));
    private static readonly Lazy<AudioClip> s_button = new(() => Clip("sfx_button", InterfaceMusic.ButtonClick()));
    private static readonly Lazy<AudioClip> s_play = new(() => Clip("sfx_play", InterfaceMusic.Play()));
    private static readonly Lazy<AudioClip> s_win = new(() => Clip("sfx_win", InterfaceMusic.Win()));
    private static readonly Lazy<AudioClip> s_lose = new(() => Clip("sfx_lose", InterfaceMusic.Lose()));
    private static readonly Lazy<AudioClip> s_miss = new(() => Clip("sfx_miss", InterfaceMusic.Miss()));

    public const string Path = "SoundManager";
    public const int PoolSize = 6;

    public static void Register(EngineContext context)
    {
        context.Resources.Register(Path, new Prefab<SoundManager>(Path, Build));
        // The clips take a few hundred milliseconds to make; made here on a worker while the window opens, the
        // loading screen's first music call finds them ready instead of holding its first frames.
        _ = Task.Run(() => (s_music.Value, s_button.Value, s_play.Value, s_win.Value, s_lose.Value, s_miss.Value));
    }

    private static SoundManager Build()
    {
        var root = new GameObject("SoundManager");
        var manager = root.AddComponent<SoundManager>();
        var music = new GameObject("Music", root.transform).AddComponent<AudioSource>();
        music.loop = true;
        music.volume = 0f; // the first PlayMusic fades up from silence
        manager.audioSourceMusic = music;
        manager.volumeMusic = 0.6f;
        manager.bgMusic = [s_music.Value];
        for (int i = 0; i < PoolSize; i++)
            manager.audioSourceSounds.Add(new GameObject($"Sfx{i}", root.transform).AddComponent<AudioSource>());
        manager.sfxButtonUI = s_button.Value;
        manager.sfxButtonPlay = s_play.Value;
        manager.sfxWin = s_win.Value;
        manager.sfxLose = s_lose.Value;
        manager.sfxMissNote = s_miss.Value;
        return manager;
    }

    private static AudioClip Clip(string name, float[] interleaved) => AudioClip.Adopt(name, 2, Mixer.SampleRate, interleaved);
}
