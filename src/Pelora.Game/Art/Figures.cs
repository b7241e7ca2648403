using System.Numerics;
using Pelora.Host.Graphics;
using static Pelora.Art.ModelKit;

namespace Pelora.Art;

/// <summary>
/// The citizens' body parts, one mesh each, built light so that every figure tints them its own colours:
/// many figures of one part are then drawn together. A figure stands about 2 units high. Each part has a
/// plain look of one or two boxes for a figure too small on screen (or in the sun's shadow) for its face,
/// shoes and hands to show: a crowd is then a third of the triangles.
/// </summary>
public static class Figures
{
    public const float HipHeight = 0.92f, ShoulderHeight = 1.58f, LegLength = 0.92f, ArmLength = 0.7f;

    private static readonly Color Light = Color.Hex("#FFFFFF"), Shade = Color.Hex("#E4E4E4"), ShoeColor = Color.Hex("#3A3A44");

    /// <summary>
    /// Pixels per unit below which the plain looks are drawn: a figure under about 24 pixels tall, whose eyes
    /// would be less than a pixel. The city opens plain and shows faces when zoomed in, even at a reduced render scale.
    /// </summary>
    public const float PlainBelow = 12;

    private static Mesh Part(string key, Action<MeshBuilder> detailed, Action<MeshBuilder> plain)
    {
        var mesh = Cached(key, detailed);
        if (mesh.Distant is null) mesh.WithDistant(Cached(key + "-plain", plain), PlainBelow);
        return mesh;
    }

    /// <summary>A leg hanging from the hip, with its shoe.</summary>
    public static Mesh Leg => Part("figure-leg", b =>
    {
        b.Box(new Vector3(0, -LegLength + 0.12f, 0), new Vector3(0.26f, LegLength - 0.12f, 0.28f), Light, Shade);
        b.Box(new Vector3(0, -LegLength, 0.06f), new Vector3(0.28f, 0.14f, 0.4f), ShoeColor);
    }, b => b.Box(new Vector3(0, -LegLength, 0.02f), new Vector3(0.27f, LegLength, 0.32f), Light, Shade));

    /// <summary>Hips, body and a collar, from the hips up to the shoulders.</summary>
    public static Mesh Torso(bool dress) => Part($"figure-torso-{dress}", b =>
    {
        if (dress) b.Box(new Vector3(0, -0.28f, 0), new Vector3(0.74f, 0.42f, 0.5f), Light, Shade);
        else b.Box(new Vector3(0, -0.06f, 0), new Vector3(0.62f, 0.2f, 0.38f), Shade);
        b.Box(new Vector3(0, 0.1f, 0), new Vector3(0.66f, ShoulderHeight - HipHeight - 0.1f, 0.4f), Light, Light);
        b.Box(new Vector3(0, ShoulderHeight - HipHeight - 0.02f, 0.02f), new Vector3(0.3f, 0.06f, 0.3f), Shade);
    }, b =>
    {
        if (dress) b.Box(new Vector3(0, -0.28f, 0), new Vector3(0.74f, 0.42f, 0.5f), Light, Shade);
        b.Box(new Vector3(0, dress ? 0.1f : -0.06f, 0), new Vector3(0.66f, ShoulderHeight - HipHeight - (dress ? 0.1f : -0.06f), 0.4f), Light, Light);
    });

    /// <summary>An arm hanging from the shoulder, sleeve and hand.</summary>
    public static Mesh Arm => Part("figure-arm", b =>
    {
        b.Box(new Vector3(0, -ArmLength + 0.16f, 0), new Vector3(0.2f, ArmLength - 0.16f, 0.22f), Light, Shade);
        b.Box(new Vector3(0, -ArmLength, 0), new Vector3(0.17f, 0.17f, 0.19f), Color.Hex("#F6D7C0"));
    }, b => b.Box(new Vector3(0, -ArmLength, 0), new Vector3(0.2f, ArmLength, 0.22f), Light, Shade));

    /// <summary>The head with its face: eyes and cheeks.</summary>
    public static Mesh Head => Part("figure-head", b =>
    {
        b.Box(new Vector3(0, 0, 0), new Vector3(0.5f, 0.48f, 0.46f), Light, Light);
        b.Box(new Vector3(-0.11f, 0.22f, 0.23f), new Vector3(0.07f, 0.09f, 0.02f), Color.Hex("#1D2433"));
        b.Box(new Vector3(0.11f, 0.22f, 0.23f), new Vector3(0.07f, 0.09f, 0.02f), Color.Hex("#1D2433"));
        b.Box(new Vector3(0, 0.12f, 0.235f), new Vector3(0.14f, 0.03f, 0.02f), Color.Hex("#C0655A"));
    }, b => b.Box(new Vector3(0, 0, 0), new Vector3(0.5f, 0.48f, 0.46f), Light, Light));

    /// <summary>Hair in a few cuts: short, a fringe with a ponytail, a bun, and a cap.</summary>
    public static Mesh Hair(int cut) => Part($"figure-hair-{cut % 4}", b =>
    {
        switch (cut % 4)
        {
            case 0:
                b.Box(new Vector3(0, 0.38f, -0.02f), new Vector3(0.54f, 0.16f, 0.52f), Light, Light);
                b.Box(new Vector3(0, 0.16f, -0.22f), new Vector3(0.54f, 0.3f, 0.1f), Shade);
                break;
            case 1:
                b.Box(new Vector3(0, 0.36f, -0.02f), new Vector3(0.56f, 0.18f, 0.54f), Light, Light);
                b.Box(new Vector3(0, 0.02f, -0.22f), new Vector3(0.56f, 0.4f, 0.12f), Shade);
                b.Box(new Vector3(0, -0.12f, -0.32f), new Vector3(0.16f, 0.4f, 0.14f), Light);
                break;
            case 2:
                b.Box(new Vector3(0, 0.38f, -0.02f), new Vector3(0.54f, 0.14f, 0.52f), Light, Light);
                b.Blob(new Vector3(0, 0.62f, -0.1f), new Vector3(0.17f), Light, Shade);
                break;
            default:
                b.Box(new Vector3(0, 0.4f, 0), new Vector3(0.56f, 0.18f, 0.54f), Light, Light);
                b.Box(new Vector3(0, 0.4f, 0.3f), new Vector3(0.5f, 0.05f, 0.26f), Shade);
                break;
        }
    }, b => b.Box(new Vector3(0, 0.38f, -0.02f), new Vector3(0.55f, 0.16f, 0.53f), Light, Light));
}
