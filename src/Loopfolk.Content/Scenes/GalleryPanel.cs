using Torvi.Runtime;

namespace Loopfolk.Content.Scenes;

/// <summary>The pop-up of the widget gallery: a plain panel with the shared fades.</summary>
public sealed class GalleryPanel : TorviPanel;
