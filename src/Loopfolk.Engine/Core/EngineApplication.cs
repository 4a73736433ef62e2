namespace Loopfolk.Engine.Core;

/// <summary>Application-wide state of one context: frame rate, data folder, pause, focus and quit.</summary>
public sealed class EngineApplication
{
    private readonly EngineContext _context;

    internal EngineApplication(EngineContext context) => _context = context;

    /// <summary>Frames per second the host aims for; -1 lets it run as fast as it can.</summary>
    public int targetFrameRate { get; set; } = -1;

    /// <summary>The application's store identifier (reverse domain), as a store page addresses it.</summary>
    public string identifier { get; set; } = "com.loopfolk.game";

    /// <summary>The folder where every file the game keeps is written.</summary>
    public string persistentDataPath { get; set; } = "";

    public bool isFocused { get; private set; } = true;
    public bool isPaused { get; private set; }
    public bool isQuitting { get; private set; }

    /// <summary>True once the game has asked to end; the host stops after the current frame.</summary>
    public bool quitRequested { get; private set; }

    /// <summary>Raised on the main thread when the application pauses (true) or resumes (false).</summary>
    public event Action<bool>? Paused;

    /// <summary>Raised on the main thread when the window gains (true) or loses (false) focus.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Raised once, before the behaviours hear OnApplicationQuit.</summary>
    public event Action? Quitting;

    /// <summary>Asks the host to end the game after the current frame.</summary>
    public void Quit() => quitRequested = true;

    /// <summary>Tells every awake behaviour that the application paused or resumed.</summary>
    public void NotifyPause(bool paused)
    {
        if (isPaused == paused) return;
        isPaused = paused;
        Paused?.Invoke(paused);
        _context.Scenes.Broadcast(b => b.RunApplicationPause(paused), "OnApplicationPause");
    }

    /// <summary>Tells every awake behaviour that the window's focus changed.</summary>
    public void NotifyFocus(bool focused)
    {
        if (isFocused == focused) return;
        isFocused = focused;
        FocusChanged?.Invoke(focused);
        _context.Scenes.Broadcast(b => b.RunApplicationFocus(focused), "OnApplicationFocus");
    }

    /// <summary>Runs the quit handlers once; the host calls it as the game ends.</summary>
    public void NotifyQuit()
    {
        if (isQuitting) return;
        isQuitting = true;
        Quitting?.Invoke();
        _context.Scenes.Broadcast(b => b.RunApplicationQuit(), "OnApplicationQuit");
    }
}
