using Loopfolk.Content.Themes.Music;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Game.Stage;

namespace Loopfolk.Content.Themes;

/// <summary>
/// The themes' content for one game. A theme's content is made on worker threads when it is first asked for and
/// held until it is released; the game manager releases every theme but the one it plays, so at most the
/// theme on stage and the one being prepared are held.
/// </summary>
public sealed class ThemeLibrary
{
    private readonly Entry[] _themes;

    /// <param name="workers">
    /// The game's background work: a theme being made is waited for when the game closes, and stops early on it
    /// (the sounds not yet started are not made). Null for a library of its own (tests, tools).
    /// </param>
    /// <param name="clips">Where synthesized sounds are kept across runs; null makes them every time.</param>
    public ThemeLibrary(WorkerTracker? workers = null, ThemeClipCache? clips = null) =>
        _themes = [.. Enumerable.Range(0, GameManager.ThemeCount).Select(i => new Entry(i, workers, clips))];

    /// <summary>Theme <paramref name="themeIndex"/>'s content as the game manager sees it.</summary>
    public IStageContent this[int themeIndex] => At(themeIndex);

    /// <summary>Starts making the theme's content, unless it is held or being made; completes when it is made.</summary>
    public Task<ThemeContent> Prepare(int themeIndex) => At(themeIndex).Making();

    /// <summary>The theme's content, made now on this thread's behalf (waiting for a preparation under way) if it is not held.</summary>
    public ThemeContent Get(int themeIndex) => At(themeIndex).Making().GetAwaiter().GetResult();

    /// <summary>True while the theme's content is made or being made and not released.</summary>
    public bool IsHeld(int themeIndex) => At(themeIndex).IsHeld;

    private Entry At(int themeIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(themeIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(themeIndex, _themes.Length);
        return _themes[themeIndex];
    }

    private sealed class Entry(int themeIndex, WorkerTracker? workers, ThemeClipCache? clips) : IStageContent
    {
        private readonly Lock _gate = new();
        private Task<ThemeContent>? _making;

        public bool IsHeld
        {
            get
            {
                lock (_gate) return _making is not null;
            }
        }

        public bool IsReady => Current() is { IsCompletedSuccessfully: true };

        public Exception? Error => Current() is { IsFaulted: true } failed ? failed.Exception.GetBaseException() : null;

        public IReadOnlyList<Texture> Textures => Current() is { IsCompletedSuccessfully: true } made ? made.Result.Factory.Pages : [];

        public void Prepare() => Making();

        public void Settle() => ThemeContent.Settle();

        public Task<ThemeContent> Making()
        {
            lock (_gate)
            {
                if (_making is not null) return _making;
                var stopping = workers?.Stopping ?? CancellationToken.None;
                _making = Task.Run(() => ThemeContent.MakeCancellable(themeIndex, stopping, clips), stopping);
                workers?.Keep(_making);
                return _making;
            }
        }

        public void Release()
        {
            Task<ThemeContent>? making;
            lock (_gate)
            {
                making = _making;
                _making = null;
            }
            // A preparation still running is let finish; its pages are released when it does.
            making?.ContinueWith(static t => t.Result.Release(), CancellationToken.None,
                TaskContinuationOptions.OnlyOnRanToCompletion | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }

        private Task<ThemeContent>? Current()
        {
            lock (_gate) return _making;
        }
    }
}
