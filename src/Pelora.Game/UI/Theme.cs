/*
 * Gathers the interface's look in one place: plain colours first, then sizes, text styles and
 * button styles made from them, and box styles that combine them all. Colours and styles are built
 * once, when the class is first used, while each box property or method makes a new BoxStyle on
 * every call. Panels should take values from here, so that one edit changes them everywhere.
 */
using Pelora.Host.Graphics;
using Pelora.Host.Widgets;

namespace Pelora.UI;

/// <summary>A style of text: size on the 1920-unit canvas, weight and colour.</summary>
public sealed record TextStyle(float Size, bool Bold, Color Color);

/// <summary>A chunky button's colours: face, lip and text.</summary>
public sealed record ButtonStyle(Color Face, Color Lip, Color Text);

/// <summary>Every colour, radius, gap and text style of the interface.</summary>
public static class Theme
{
    /// <summary>
    /// Static fields are initialised from top to bottom, so these colours must stay above the
    /// styles that use them. If Ink moved below Heading, Heading would get the default colour,
    /// which is fully transparent. A malformed hex string throws during this step and makes the
    /// whole class unusable.
    /// </summary>
    public static readonly Color Ink = Color.Hex("#092036");
    public static readonly Color Blue = Color.Hex("#328EE5");
    public static readonly Color Yellow = Color.Hex("#FFC542");
    public static readonly Color Green = Color.Hex("#4CC26B");
    public static readonly Color Red = Color.Hex("#F0564F");
    public static readonly Color Purple = Color.Hex("#9B5DE5");
    public static readonly Color Card = Color.Hex("#F4F8FC");
    public static readonly Color White = Color.White;
    public static readonly Color Muted = Color.Hex("#5B6B7C");
    public static readonly Color Faint = Color.Hex("#DCE4EC");
    public static readonly Color Track = Color.Hex("#DDE5EE");
    public static readonly Color MoneyGreen = Color.Hex("#2E9E57");
    /// <summary>
    /// Matches Ink in components from 0 to 1: 0.035, 0.125 and 0.21 times 255 round to 9, 32 and
    /// 54, which are hex 09, 20 and 36. The last value is the opacity, 45 %.
    /// </summary>
    public static readonly Color Curtain = new(0.035f, 0.125f, 0.21f, 0.45f);

    /// <summary>The darker curtain behind a reward message.</summary>
    public static readonly Color MessageCurtain = Ink.WithAlpha(0.82f);

    public const float CardRadius = 56;
    /// <summary>
    /// Has to be a constant, because Button uses it as the default of an optional parameter.
    /// </summary>
    public const float ButtonRadius = 40;
    public const float PillRadius = 60;
    public const float RowRadius = 36;
    public const float Lip = 14;
    public const float Gap = 24;
    public const float SmallGap = 12;
    public const float Padding = 40;

    /// <summary>
    /// Arguments are size, bold and colour, so this is bold white text 64 units high on the canvas.
    /// </summary>
    public static readonly TextStyle Title = new(64, true, White);
    public static readonly TextStyle Heading = new(50, true, Ink);
    public static readonly TextStyle Body = new(40, false, Ink);
    public static readonly TextStyle BodyBold = new(40, true, Ink);
    public static readonly TextStyle Small = new(36, false, Muted);
    public static readonly TextStyle Number = new(64, true, Ink);
    public static readonly TextStyle Total = new(58, true, Ink);
    public static readonly TextStyle Rate = new(38, true, MoneyGreen);
    public static readonly TextStyle ButtonText = new(48, true, Ink);
    public static readonly TextStyle Message = new(72, true, White);

    /// <summary>
    /// Order is face, lip, text. The lip is a darker shade of the face, and the light faces, yellow
    /// and white, carry Ink text where the strong colours carry White.
    /// </summary>
    public static readonly ButtonStyle YellowButton = new(Yellow, Color.Hex("#D9A22E"), Ink);
    public static readonly ButtonStyle GreenButton = new(Green, Color.Hex("#35994F"), White);
    public static readonly ButtonStyle BlueButton = new(Blue, Color.Hex("#2570B8"), White);
    public static readonly ButtonStyle RedButton = new(Red, Color.Hex("#C23E38"), White);
    public static readonly ButtonStyle PurpleButton = new(Purple, Color.Hex("#7A44BC"), White);
    public static readonly ButtonStyle WhiteButton = new(White, Color.Hex("#C9D5E1"), Ink);
    public static readonly ButtonStyle GreyButton = new(Color.Hex("#E3E9F0"), Color.Hex("#BCC8D4"), Muted);

    /// <summary>
    /// A new object on each read, so adjusting one caller's box does not touch another's.
    /// </summary>
    public static BoxStyle CardBox => new(Card) { Radius = CardRadius, Shadow = 28 };
    public static BoxStyle PillBox => new(White) { Radius = PillRadius, Shadow = 14 };
    public static BoxStyle RowBox => new(White) { Radius = RowRadius, Border = Faint, BorderWidth = 3 };
    /// <summary>
    /// A radius of 1000 is far beyond half the side of a badge (60) or a bubble (150), so it asks
    /// for full rounding without depending on the size.
    /// </summary>
    public static BoxStyle IconCircle(Color tint) => new(tint) { Radius = 1000 };

    /// <summary>
    /// Two different lips meet here: the constant Lip, 14 units, gives the thickness, and style.Lip
    /// gives the colour. Shadow and thickness are the same for all button styles; only colours and
    /// radius vary.
    /// </summary>
    public static BoxStyle Button(ButtonStyle style, float radius = ButtonRadius) =>
        new(style.Face) { Radius = radius, Lip = Lip, LipColor = style.Lip, Shadow = 10 };

    public const float BadgeSize = 60;
    public const float BubbleSize = 150;
    public const float HudButton = 150;
    public const float HudEdge = 36;

    /// <summary>Room the HUD keeps along the top for the totals and along the bottom for its buttons.</summary>
    public const float HudTopRoom = 200, HudBottomRoom = 300;
    public const float ListRowHeight = 170;

    /// <summary>
    /// At 38 units it fits inside the 60-unit badge; raise both together.
    /// </summary>
    public static readonly TextStyle BadgeText = new(38, true, White);
    public static readonly TextStyle RowTitle = new(44, true, Ink);
    public static readonly TextStyle RowText = new(36, false, Muted);
    public static readonly TextStyle Price = new(40, true, Ink);
    public static readonly TextStyle Banner = new(44, true, White);
    public static readonly TextStyle Tier = new(40, true, Muted);
    public static readonly TextStyle TierLock = new(40, true, Blue);
    public static readonly TextStyle MapName = new(44, true, Ink);
    public static readonly TextStyle MapValue = new(36, true, MoneyGreen);

    public static readonly Color Sea = Color.Hex("#7CCBEF");
    public static readonly Color SeaDeep = Color.Hex("#4FB2E3");
    public static readonly Color Sand = Color.Hex("#F3DFA2");
    public static readonly Color Grass = Color.Hex("#8DD06A");
    public static readonly Color GrassDark = Color.Hex("#6BB552");
    public static readonly Color Road = Color.Hex("#5E6B78");
    /// <summary>
    /// Same value as Card but kept separately, so the map can change without the panels.
    /// </summary>
    public static readonly Color RoadLine = Color.Hex("#F4F8FC");

    public static BoxStyle BadgeBox => new(Red) { Radius = 1000, Border = White, BorderWidth = 5 };
    public static BoxStyle BubbleBox => new(Blue) { Radius = 1000, Shadow = 12, Border = White, BorderWidth = 6 };
    public static BoxStyle ListRow => new(White) { Radius = RowRadius, Border = Faint, BorderWidth = 3 };
    public static BoxStyle IconTile => new(Color.Hex("#EAF3FC")) { Radius = 28 };
    /// <summary>
    /// The chosen tab is the blue button and the others are white, so tabs share the buttons' shape
    /// and lip.
    /// </summary>
    public static BoxStyle Tab(bool chosen) => chosen ? Button(BlueButton) : Button(WhiteButton);
    public static BoxStyle SmallPill => new(White.WithAlpha(0.95f)) { Radius = PillRadius, Shadow = 10 };
    public static BoxStyle BannerBox(Color color) => new(color) { Radius = 40, Shadow = 14 };

    /// <summary>
    /// Uses the card's radius so that the header's corners line up with those of the CardBox behind
    /// it.
    /// </summary>
    public static BoxStyle Header(Color color) => new(color) { Radius = CardRadius };
    /// <summary>
    /// Derived from the header so it suits any colour: 0.18 darker keeps 82 % of each channel,
    /// taking a channel of 200 to 164.
    /// </summary>
    public static BoxStyle CloseBox(Color header) => new(header.Darker(0.18f)) { Radius = 1000 };
}
