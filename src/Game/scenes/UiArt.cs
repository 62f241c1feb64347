namespace PenguinCove.Scenes;

/// <summary>Which picture each part of the interface shows, in one place.</summary>
internal static class UiArt
{
    public const string Panel = "ui-panel";
    public const string Ribbon = "ui-button-blue";
    public const string ButtonGreen = "ui-button";
    public const string ButtonOrange = "ui-button-blue";
    public const string ButtonRoundGreen = "ui-button-round";
    public const string ButtonRoundOrange = "ui-button-round";
    public const string Counter = "ui-counter";
    public const string BalanceCounter = "ui-counter";
    public const string ClockPill = "ui-counter";
    public const string Coin = "icon-coin";
    public const string Balance = "icon-coin";
    public const string Fish = "icon-fish";
    public const string Clock = "icon-fish";
    public const string ProgressFrame = "ui-counter";
    public const string ProgressFill = "ui-button";
    public const string Trophy = "icon-fish";
    public const string PenguinHome = "penguin-idle";
    public const string PenguinBrokenRod = "penguin-missed";
    public const string PenguinBrokenNet = "penguin-missed";
    public const string PlayRod = "penguin-idle";
    public const string PlayNet = "penguin-idle-net";
    public const string Logo = "icon-fish";
    public const string IntroBadge = "penguin-idle";
}
