using Pelora.Host.Widgets;

namespace Pelora.Tutorials;

/// <summary>What the steps point at and wait on in the panels they lead to: the missions, the research and the island map, and the banner.</summary>
public sealed class TutorialPanels
{
    public Widget? MissionIcon { get; init; }
    public Widget? MissionPanel { get; init; }
    public Widget? UpgradesIcon { get; init; }
    public Widget? UpgradesPanel { get; init; }
    public Widget? MapCloseButton { get; init; }

    /// <summary>The research rows' buttons, in their order in the panel.</summary>
    public Func<IEnumerable<Widget>> ResearchButtons { get; init; } = () => [];

    public Func<bool> MapActive { get; init; } = () => false;
    public Action ShowMap { get; init; } = () => { };
    public Action ShowMapHand { get; init; } = () => { };

    /// <summary>The banner under the money: main text, description, warning colour, hide condition and priority.</summary>
    public Action<string, string, bool, Func<bool>?, int> Banner { get; init; } = (_, _, _, _, _) => { };
    public Action HideBanner { get; init; } = () => { };
}
