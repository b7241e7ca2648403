using Pelora.Host.Widgets;
using Pelora.UI;

namespace Pelora.Tutorials;

/// <summary>What the steps point at and wait on in the panels they lead to: the missions, the research and the island map.</summary>
public sealed class TutorialPanels
{
    public Widget? MissionIcon { get; init; }
    public Widget? MissionPanel { get; init; }
    public Widget? UpgradesIcon { get; init; }
    public Widget? UpgradesPanel { get; init; }

    /// <summary>The research rows' buttons, in their order in the panel.</summary>
    public Func<IEnumerable<Widget>> ResearchButtons { get; init; } = () => [];
    public MapButton? MapButton { get; init; }
}
