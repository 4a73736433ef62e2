// Loaded into the real game process by DOTNET_STARTUP_HOOKS=.../Loopfolk.FrameProbe.dll with
// LOOPFOLK_PROBE_OUT=FILE set; without that variable it does nothing. See FrameProbe.
#pragma warning disable CA1050 // the runtime looks for a type named StartupHook outside any namespace

/// <summary>The entry the runtime calls before the game's Main.</summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        string? output = Environment.GetEnvironmentVariable(Loopfolk.FrameProbe.FrameProbe.OutputVariable);
        if (string.IsNullOrEmpty(output)) return;
        // The game makes its engine context on the main thread once the command line is read; wait for it on a
        // thread of our own and hand the probe to the main thread through its queue.
        var thread = new Thread(() => Loopfolk.FrameProbe.FrameProbe.AttachWhenReady(Path.GetFullPath(output)))
        {
            IsBackground = true,
            Name = "frame probe",
        };
        thread.Start();
    }
}
