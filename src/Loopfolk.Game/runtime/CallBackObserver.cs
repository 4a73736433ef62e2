using Loopfolk.Engine.Core;

namespace Torvi.Runtime;

/// <summary>A subscriber of a topic; receives the payload component, or null.</summary>
public delegate void CallBackObserver(Component? data);
