/*
 * Supplies the markup tags that are placed inside display strings, usually through Kit.Fill, as
 * the statistics and rating panels do. Sprite tags stand alone, whereas a colour tag opens a run
 * that needs CLOSE_COLOR after it.
 */
namespace Pelora;

/// <summary>The inline icons and colour runs that display texts embed.</summary>
public static class SpriteFont
{
    /// <summary>
    /// The number picks the sprite by index, so it must keep in step with the sprite sheet. The
    /// indices have gaps: 5 and 10 have no constant here.
    /// </summary>
    public const string CAR = "<sprite=0>";
    public const string STORE = "<sprite=1>";
    public const string BOX = "<sprite=2>";
    public const string MONEY = "<sprite=3>";
    public const string PURCHASE = "<sprite=4>";
    public const string PEOPLE = "<sprite=6>";
    public const string TASK = "<sprite=7>";
    public const string HOUSE = "<sprite=8>";
    public const string INFINITY = "<sprite=9>";
    public const string MULTIPLY = "<sprite=11>";
    public const string RESEARCH = "<sprite=12>";
    public const string GOLD = "<sprite=13>";
    public const string MULTIPLY_BLACK = "<sprite=14>";
    public const string DONE = "<sprite=15>";
    public const string CLOCK = "<sprite=16>";
    public const string AD = "<sprite=17>";
    public const string PARCEL_COMMON = "<sprite=18>";
    public const string PARCEL_EPIC = "<sprite=19>";
    public const string INFINITY_BLACK = "<sprite=20>";
    public const string KEY = "<sprite=21>";
    public const string MULTIPLIER = "<sprite=22>";
    public const string MULTIPLIER_BLUE = "<sprite=23>";
    public const string PARCEL_RARE = "<sprite=24>";
    public const string RESEARCH_EPIC = "<sprite=25>";
    public const string MULTIPLIER_RED = "<sprite=26>";
    public const string MULTIPLIER_YELLOW = "<sprite=27>";
    public const string MULTIPLIER_PINK = "<sprite=28>";

    /// <summary>
    /// Digits are red, green, blue and alpha, with FF as full opacity. Blue, dark and yellow repeat
    /// Theme's Blue, Ink and Yellow, so change them together; red differs from Theme.Red.
    /// </summary>
    public const string BLUE_COLOR = "<#328EE5FF>";
    public const string DARK_COLOR = "<#092036FF>";
    public const string YELLOW_COLOR = "<#FFC542FF>";
    public const string RED_COLOR = "<#FF0000FF>";
    public const string CLOSE_COLOR = "</color>";
}
