using Pelora.Host.Widgets;

namespace Pelora.UI;

/// <summary>The canvas that speech bubbles over the city are drawn on; the newest enabled one serves.</summary>
public sealed class BubbleLayer : Component
{
    private static readonly List<BubbleLayer> Live = [];

    public static Canvas? Current => Live.Count > 0 ? Live[^1].Node.GetComponent<Canvas>() : null;

    protected override void OnEnable() => Live.Add(this);
    protected override void OnDisable() => Live.Remove(this);
}
