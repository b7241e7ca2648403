using System.Numerics;
using Pelora.Host.Graphics;
using Pelora.Host.Scenes;

namespace Pelora.Host.Widgets;

/// <summary>
/// A layer of interface on a node: 1920 units high and as wide as the window's shape. Canvases of higher
/// <see cref="SortOrder"/> draw above and take the pointer first.
/// </summary>
public sealed class Canvas : Component
{
    public const float UnitsHigh = 1920;

    public Canvas()
    {
        Root = new Widget("root") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One };
        Root.SetCanvas(this);
    }

    public Widget Root { get; }
    public int SortOrder { get; set; }
    internal bool LayoutDirty = true;
    internal int LaidOutScreen = -1;

    public float Width => Engine is { } e ? UnitsHigh * e.Screen.Width / e.Screen.Height : UnitsHigh * 4 / 3;
    public float Height => UnitsHigh;

    /// <summary>Canvas units to pixels.</summary>
    public float PixelScale => Engine is { } e ? e.Screen.Height / UnitsHigh : 1;

    internal new Engine? Engine => base.Engine;

    public Vector2 ToCanvasPoint(Vector2 pixels) => pixels / PixelScale;
    public Vector2 ToPixels(Vector2 canvasPoint) => canvasPoint * PixelScale;

    public T Add<T>(T widget) where T : Widget => Root.Add(widget);

    protected internal override void OnEnable() => Engine?.Ui.Add(this);
    protected internal override void OnDisable() => Engine?.Ui.Remove(this);
}

/// <summary>Keeps a widget over a point of the city, as the speech bubbles of cars.</summary>
public sealed class WorldAnchor
{
    public required Widget Widget { get; init; }
    public required Func<Transform?> Target { get; init; }
    public Vector3 WorldOffset { get; init; }
}
