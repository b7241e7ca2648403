/*
 * Gives names to picture paths and shared colours, so the rest of the interface can refer to them
 * by member. Nothing is loaded here: the picture members are plain strings, and the colours are
 * set once, when their class is initialised. Sprites can also list its own constants through
 * reflection, so a new public one appears in All without being registered. Emojis is the one class
 * meant to be instantiated, and Load is what fills its lists.
 */
using Pelora.Host.Graphics;

namespace Pelora.UI;

/// <summary>The pictures shown in images, by their names in the art folder.</summary>
public static class Sprites
{
    /// <summary>
    /// Being private keeps this prefix out of All, because GetFields without flags returns public
    /// fields only; made public, the bare "sprites/" would be listed as if it were a picture.
    /// </summary>
    private const string P = "sprites/";
    /// <summary>
    /// Each value is the prefix plus the member's own name, so Avatar is "sprites/Avatar"; a rename
    /// has to change both halves to keep them alike. All casts each public constant of this class
    /// to string, so one of another type added here would throw while All is being enumerated.
    /// </summary>
    public const string Avatar = P + "Avatar", House = P + "House", Store = P + "Store", Car = P + "Car", Bank = P + "Bank",
        Supply = P + "Supply", Invoice = P + "Invoice", ShoppingCart = P + "ShoppingCart", ShoppingCartColor = P + "ShoppingCartColor",
        Money = P + "Money", IdleMoney = P + "IdleMoney", People = P + "People", Baby = P + "Baby", Gold = P + "Gold", Heart = P + "Heart",
        ParcelLockedCommon = P + "ParcelLockedCommon", ParcelUnlockingCommon = P + "ParcelUnlockingCommon", ParcelUnlockedCommon = P + "ParcelUnlockedCommon",
        ParcelLockedRare = P + "ParcelLockedRare", ParcelUnlockingRare = P + "ParcelUnlockingRare", ParcelUnlockedRare = P + "ParcelUnlockedRare",
        ParcelLockedEpic = P + "ParcelLockedEpic", ParcelUnlockingEpic = P + "ParcelUnlockingEpic", ParcelUnlockedEpic = P + "ParcelUnlockedEpic",
        Boost = P + "Boost", Research = P + "Research", EpicResearch = P + "EpicResearch", Infinity = P + "Infinity", QuestionMark = P + "QuestionMark",
        Done = P + "Done", Clock = P + "Clock", Earnings = P + "Earnings", RandomGiftColor = P + "RandomGiftColor", RandomGiftWhite = P + "RandomGiftWhite",
        DailyGiftColor = P + "DailyGiftColor", DailyGiftWhite = P + "DailyGiftWhite", TvAdColor = P + "TvAdColor", TvAdWhite = P + "TvAdWhite",
        InfoWhite = P + "InfoWhite", ResearchWhite = P + "ResearchWhite", UpgradeCityWhite = P + "UpgradeCityWhite",
        MultiplierBlue = P + "MultiplierBlue", MultiplierRed = P + "MultiplierRed", MultiplierYellow = P + "MultiplierYellow", MultiplierPink = P + "MultiplierPink",
        ButtonSmallYellow = P + "ButtonSmallYellow", ButtonSmallYellowPressed = P + "ButtonSmallYellowPressed", ButtonSmallYellosDisabled = P + "ButtonSmallYellosDisabled",
        ButtonSmallRed = P + "ButtonSmallRed", ButtonSmallRedPressed = P + "ButtonSmallRedPressed", ButtonSmallRedDisabled = P + "ButtonSmallRedDisabled",
        ButtonSmallGreen = P + "ButtonSmallGreen", ButtonSmallGreenPressed = P + "ButtonSmallGreenPressed", ButtonSmallWhite = P + "ButtonSmallWhite",
        CellWhite = P + "CellWhite", MadEmoji = P + "MadEmoji", IslandMapIcon = P + "IslandMapIcon", CloudSave = P + "CloudSave", CloudSaveColor = P + "CloudSaveColor",
        Hand = P + "Hand", Sunburst = P + "Sunburst";

    /// <summary>Every name of the catalogue, for the data check.</summary>
    public static IEnumerable<string> All => typeof(Sprites).GetFields().Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!);
}

/// <summary>The HUD's button pictures.</summary>
public static class HudIcons
{
    /// <summary>
    /// The prefix keeps equal names apart: Research here is "hud/Research", while Sprites.Research
    /// is "sprites/Research".
    /// </summary>
    private const string P = "hud/";
    public const string Research = P + "Research", Boosts = P + "Boosts", Invite = P + "Invite", Map = P + "Map", Menu = P + "Menu",
        Missions = P + "Missions", TvAd = P + "TvAd", Parcels = P + "Parcels", Gift = P + "Gift", Close = P + "Close", Settings = P + "Settings",
        Statistics = P + "Statistics", Leaderboard = P + "Leaderboard", Prestige = P + "Prestige", Daily = P + "Daily", Bubble = P + "Bubble",
        Music = P + "Music", Sound = P + "Sound", Performance = P + "Performance", Vibration = P + "Vibration", Reminder = P + "Reminder",
        TutorialInfo = P + "TutorialInfo", TutorialCompletion = P + "TutorialCompletion", TutorialDone = P + "TutorialDone";
}

/// <summary>The colours that panels pick by meaning.</summary>
public static class Colors
{
    /// <summary>
    /// The entries taken from Theme follow it when it is edited, so changing Theme.Blue recolours
    /// both ParcelRare and InfoPanelInfo; the hex ones have to be changed here.
    /// </summary>
    public static readonly Color ParcelCommon = Color.Hex("#B07A4A"), ParcelRare = Theme.Blue, ParcelEpic = Theme.Purple,
        Text = Theme.Ink, RedText = Theme.Red, NormalRewardColor = Color.White, AvailableRewardColor = Color.Hex("#FFF3CF"),
        SpecialRewardColor = Color.Hex("#EFE4FB"), InfoPanelInfo = Theme.Blue, InfoPanelWarning = Color.Hex("#F08A3C");
}

/// <summary>The two looks of a plot's coin.</summary>
public static class TexturesDatabase
{
    /// <summary>
    /// These share the "sprites/" folder but sit outside Sprites, so Sprites.All does not return
    /// them.
    /// </summary>
    public const string CoinColor = "sprites/CoinColor", CoinGrayscale = "sprites/CoinGrayscale";
}

/// <summary>The tints of a price button that can and cannot be paid.</summary>
public static class MyValues
{
    public static readonly Color ButtonNormalColor = new(1, 1, 1, 1);
    /// <summary>
    /// Differs from the normal tint only in its last component, 0.7 against 1.
    /// </summary>
    public static readonly Color ButtonDisabledColor = new(1, 1, 1, 0.7f);
}

/// <summary>The faces the speech bubbles draw from, five kinds of three.</summary>
public sealed class Emojis
{
    /// <summary>
    /// Empty until Load fills them, so an instance made with a plain new has no face to pick from.
    /// </summary>
    public List<string> worry = [], angry = [], laugh = [], love = [], smile = [];

    public static Emojis Load()
    {
        // Only builds paths, with numbers from 1 to 3: Kind("love") gives "emojis/love-1",
        // "emojis/love-2" and "emojis/love-3". Each call makes a new list, so changing one
        // instance's faces leaves another's alone.
        static List<string> Kind(string k) => [$"emojis/{k}-1", $"emojis/{k}-2", $"emojis/{k}-3"];
        return new Emojis { worry = Kind("worry"), angry = Kind("angry"), laugh = Kind("laugh"), love = Kind("love"), smile = Kind("smile") };
    }
}
