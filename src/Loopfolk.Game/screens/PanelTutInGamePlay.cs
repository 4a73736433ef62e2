using Torvi.Runtime;

namespace Loopfolk.Game.Screens;

/// <summary>The tutorial picture opened from the game screen; its look and close button come from its layout.</summary>
public sealed class PanelTutInGamePlay : TorviPanel;
