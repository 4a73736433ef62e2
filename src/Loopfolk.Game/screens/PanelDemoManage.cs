using Torvi.Runtime;

namespace Loopfolk.Game.Screens;

/// <summary>The sound demo: demo characters with one beat button each, and a mix-beat button that leads home.</summary>
public sealed class PanelDemoManage : TorviPanel;
