using Loopfolk.Engine.Storage;

namespace Loopfolk.Engine.Hosting;

public sealed partial class HeadlessHost
{
    /// <summary>The preference store of this host's data folder, reached by <see cref="PlayerPrefs"/> too.</summary>
    public Preferences Preferences { get; private set; } = null!;

    private void OpenStorage() => Preferences = Preferences.Open(DataDir, Context.Log).AttachTo(Context);
}
