using Torvi.Runtime;

namespace Loopfolk.Game.Recording;

/// <summary>The list of saved beats; opening it leaves any stage.</summary>
public sealed class PanelListMyBeat : TorviPanel;
