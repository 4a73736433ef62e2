namespace Loopfolk.Engine.Hosting;

public sealed partial class HeadlessHost
{
    /// <summary>
    /// Plays a UI script file (relative paths from the current directory) frame by frame on the virtual
    /// clock until it ends or <paramref name="maxSeconds"/> pass; returns its exit code (3 on an error,
    /// or when it runs out of time). Screenshots are drawn with the software renderer.
    /// </summary>
    public int RunScript(string path, double maxSeconds = 600)
    {
        Context.MakeCurrent();
        using var screenshots = new HeadlessScreenshotTaker(Context);
        var runner = UiScriptRunner.Load(path, Context, screenshots);
        return RunScript(runner, maxSeconds);
    }

    /// <summary>
    /// Plays a runner made by the caller until it ends or <paramref name="maxSeconds"/> pass; returns its exit
    /// code. While a piped script awaits its next line, frames run at no time.
    /// </summary>
    public int RunScript(UiScriptRunner runner, double maxSeconds = 600)
    {
        ArgumentNullException.ThrowIfNull(runner);
        Context.MakeCurrent();
        bool active = true;
        AddBeforeFrame(dt =>
        {
            if (active) runner.Tick(dt);
        });
        double elapsed = 0;
        try
        {
            while (!runner.IsFinished)
            {
                if (runner.IsAwaitingLine)
                {
                    // A piped script's driver answers in real time: the virtual clock waits for its next line.
                    StepFrame(0);
                    Thread.Sleep(1);
                    continue;
                }
                if (elapsed >= maxSeconds)
                {
                    Context.Log.Error("Script", $"Script did not finish within {maxSeconds} s");
                    return UiScriptRunner.ErrorExitCode;
                }
                RunFrame(FrameSeconds);
                elapsed += FrameSeconds;
            }
            return runner.ExitCode;
        }
        finally
        {
            active = false;
        }
    }
}
