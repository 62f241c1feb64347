/*
 * Gives the interface's pictures their sprite names, so that screens refer to a constant instead
 * of repeating the string. Widgets hands such a name to world.Sprites.Get when it builds a button
 * or a counter, and the option records take some of them as defaults. A value therefore has to
 * match the name its sprite is stored under, while the constant itself can be renamed freely. The
 * daily reward's names are built from the day number instead, and the focus ring's are written out
 * in Widgets.
 */
namespace PenguinCove.Scenes;

/// <summary>Which picture each part of the interface shows, in one place.</summary>
internal static class UiArt
{
    public const string Panel = "ui-popup-panel";
    public const string Ribbon = "ui-popup-ribbon";
    /// <summary>
    /// The look ButtonOptions falls back on; Wide sets no Look of its own, so its buttons show this
    /// one.
    /// </summary>
    public const string ButtonGreen = "ui-button-green";
    /// <summary>
    /// ButtonOptions.Round lays its icon on this. Without a label the icon takes 0.62 of the
    /// shorter side, so a 100 unit button gets a 62 unit icon.
    /// </summary>
    public const string ButtonRoundOrange = "ui-button-round-orange";
    public const string ButtonRound = "ui-button-round";
    public const string ButtonOrange = "ui-button-orange";
    public const string ButtonRoundGreen = "ui-button-round-green";
    /// <summary>
    /// The pill of a CounterOptions that sets none; Widgets.BalanceCounter replaces it with the
    /// gold one below.
    /// </summary>
    public const string Counter = "ui-counter";
    public const string BalanceCounter = "ui-counter-gold";
    public const string ClockPill = "ui-clock-pill";
    public const string CueBubble = "cue-bubble";
    public const string Coin = "icon-coin";
    /// <summary>
    /// Goes with the gold pill in Widgets.BalanceCounter. A counter's icon is fitted into 84 by 84
    /// units whatever the counter's size.
    /// </summary>
    public const string Balance = "icon-coins-stack";
    public const string Fish = "icon-fish";
    public const string Clock = "icon-clock";
    public const string Home = "icon-home";
    public const string Restart = "icon-restart";
    public const string Next = "icon-next";
    public const string Pause = "icon-pause";
    public const string Play = "icon-play";
    public const string Shop = "icon-shop";
    public const string Video = "icon-video";
    public const string Close = "icon-close";
    public const string SoundOn = "icon-sound-on";
    public const string MarkOff = "mark-off";
    public const string Star = "icon-star";
    public const string StarEmpty = "icon-star-empty";
    public const string FreeCoins = "icon-free-coins";
    public const string Exit = "icon-exit";
    public const string Settings = "icon-gear";
    public const string Plus = "icon-plus";
    public const string Minus = "icon-minus";
    public const string GearRod = "icon-rod";
    public const string GearNet = "icon-net";
    public const string ShopCoins = "shop-coins-pile";
    public const string ProgressFrame = "ui-progress-frame";
    public const string ProgressFill = "ui-progress-fill";
    public const string Trophy = "popup-trophy";
    public const string Confetti = "confetti";
    public const string PenguinHome = "penguin-resting";
    public const string PenguinSad = "penguin-sad";
    public const string PenguinBrokenRod = "penguin-broken-rod";
    public const string PenguinBrokenNet = "penguin-broken-net";
    public const string PlayRod = "button-play-rod";
    public const string PlayNet = "button-play-net";
    public const string Logo = "logo-title";
    public const string IntroBadge = "intro-badge";
    /// <summary>The window's and the packages' icon: the intro badge's penguin on a tile.</summary>
    public const string AppIcon = "app-icon";
    public const string CurtainLeft = "curtain-left";
    public const string CurtainRight = "curtain-right";
    public const string AdFrame = "ad-frame";
    public const string AdBurst = "ad-burst";
    public const string AdSparkles = "ad-sparkles";
    public const string Catalogue = "icon-catalogue";
    public const string CatalogueCard = "catalogue-card";
    public const string ComingSoon = "catalogue-coming-soon";
    public const string Lock = "icon-lock";
    public const string PageNext = "icon-page-next";
    public const string PagePrevious = "icon-page-previous";
    public const string Back = "icon-back";
    public const string DayTile = "daily-tile";
    public const string DayTileToday = "daily-tile-today";
    public const string DayCollected = "daily-tick";

    /// <summary>The coins of a day of the daily reward's streak (1 to 6), from a short stack to the chest.</summary>
    public static string DayReward(int day) => $"daily-day-{day}";
}
