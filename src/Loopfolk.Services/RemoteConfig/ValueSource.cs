namespace Loopfolk.Services.RemoteConfig;

/// <summary>Where a configuration value came from.</summary>
public enum ValueSource
{
    /// <summary>Neither the server nor the defaults have the key: the value is empty.</summary>
    Static,

    /// <summary>The default handed to the service.</summary>
    Default,

    /// <summary>The server, through the latest activated fetch.</summary>
    Remote,
}
