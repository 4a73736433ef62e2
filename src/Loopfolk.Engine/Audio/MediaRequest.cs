using Loopfolk.Engine.Core;
using Loopfolk.Engine.Tasks;

namespace Loopfolk.Engine.Audio;

/// <summary>
/// Loads a local WAV file ("file://" URL) into a clip on a worker thread; the result appears on the main
/// thread when the frame drains its action queue. A frame task can yield the request to wait for it.
/// The load is tracked work of the context (<see cref="WorkerTracker"/>).
/// </summary>
public sealed class MediaRequest : CustomYieldInstruction
{
    private MediaRequest(string url) => this.url = url;

    public string url { get; }

    /// <summary>True once the clip or the error has been published on the main thread.</summary>
    public bool isDone { get; private set; }

    /// <summary>Why no clip was loaded; null while loading and on success.</summary>
    public string? error { get; private set; }

    /// <summary>The loaded clip (at 48 kHz), or null.</summary>
    public AudioClip? clip { get; private set; }

    public override bool keepWaiting => !isDone;

    /// <summary>Starts loading the WAV file at a "file://" URL.</summary>
    public static MediaRequest GetAudioClip(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var request = new MediaRequest(url);
        var context = EngineContext.Current;
        var queue = context.MainThreadQueue;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !uri.IsFile)
        {
            queue.Post(() => request.Publish(null, $"Only file:// URLs can be loaded: {url}"));
            return request;
        }
        string path = uri.LocalPath;
        // Tracked, so a headless run holds its virtual clock while the file loads, as it does for a scene.
        context.Workers.Track(Task.Run(() =>
        {
            var result = WavReader.Read(path);
            queue.Post(() => request.Publish(result.Clip, result.Error));
        }));
        return request;
    }

    private void Publish(AudioClip? loaded, string? failure)
    {
        clip = loaded;
        error = failure;
        isDone = true;
    }
}
