using PenguinCove.Audio;
using PenguinCove.Fishing;
using PenguinCove.GameState;
using PenguinCove.Menus;
using PenguinCove.Scenes;
using Platform.Core;
using Platform.Scheduling;
using Platform.Ui;

namespace PenguinCove.Rewards;

/// <summary>
/// The one place where the coin balance changes: a change is applied and stored at once, and the coin counters
/// of the current screen then count to the new balance in random steps. Its creation loads the game state. It
/// also holds the shop screen's watch-video entry points.
/// </summary>
public sealed class Shop : Behaviour
{
    public static Shop? Instance;

    /// <summary>The coin change being shown (negative for a payment).</summary>
    public int StarsToAdd;

    /// <summary>The balance before that change.</summary>
    public int StarsToAddStart;

    /// <summary>The coin counters of the current screen; a counter whose text is empty is hidden and left alone.</summary>
    public Text[]? txtDispalyStars;

    /// <summary>The texts of the general value count.</summary>
    public Text[]? txtFields;

    private int StartVal;
    private int ValToAdd;

    protected override void Awake()
    {
        if (Live.Is(Instance) && Instance != this)
        {
            Destroy(GameObject);
        }
        else
        {
            Instance = this;
            Scenes.KeepOnLoad(GameObject);
        }
        GameData.Init(World);
    }

    /// <summary>Changes the balance by the amount, stores it and counts it up (or down) on screen.</summary>
    public void AnimiranjeDodavanjaZvezdica(int _StarsToAdd, Text? txtStars, string message)
    {
        ApplyCoinChange(_StarsToAdd);
        ShowCoinChange(txtStars, message);
    }

    /// <summary>
    /// The balance part of a coin change, stored at once, with nothing shown; <see cref="ShowCoinChange"/> counts
    /// it up later.
    /// </summary>
    public void ApplyCoinChange(int amount)
    {
        int before = GameData.TotalCoins;
        GameData.TotalCoins = GameData.AddHeld(GameData.TotalCoins, amount);
        GameData.SetStarsToPP();
        CountLater(before, amount);
    }

    /// <summary>The change that <see cref="ShowCoinChange"/> counts next: from the balance before it, by the amount.</summary>
    public void CountLater(int balanceBefore, int amount)
    {
        StarsToAddStart = balanceBefore;
        StarsToAdd = amount;
    }

    /// <summary>Counts the counters from the balance before the last applied change to the balance after it.</summary>
    public void ShowCoinChange(Text? txtStars, string message)
    {
        if (SoundManager.Instance is { } sounds)
        {
            sounds.Stop_Sound(sounds.Coins);
            sounds.Play_Sound(sounds.Coins);
        }
        StopAllRoutines();
        if (Scenes.ActiveSceneName == SceneNames.Home)
        {
            message = "";
        }
        countMessage = message;
        if (txtStars is not null)
        {
            countText = txtStars;
            count = new CoinCount(StarsToAdd, 0.19f, Random);
            StartRoutine(nameof(animShopCoins), _animShopCoins);
        }
        else if (txtDispalyStars is not null)
        {
            count = new CoinCount(StarsToAdd, 0.22f, Random);
            StartRoutine(nameof(animShopStarsAllTextFilds), _animShopStarsAllTextFilds);
        }
    }

    /// <summary>Counts the texts of <see cref="txtFields"/> from the start by the amount; no game state changes.</summary>
    public void AnimiranjeDodavanjaVrednosti(int _Start, int _Add, string message)
    {
        if (SoundManager.Instance is { } sounds)
        {
            sounds.Stop_Sound(sounds.Coins);
            sounds.Play_Sound(sounds.Coins);
        }
        StartVal = _Start;
        ValToAdd = _Add;
        if (txtFields is not null)
        {
            // A value count shows in its own texts; a new one takes over from the last.
            StopRoutine(nameof(animValue));
            valueMessage = message;
            valueCount = new CoinCount(ValToAdd, 0.22f, Random);
            StartRoutine(nameof(animValue), _animValue);
        }
    }

    // The coin count on show (one at a time: each new one stops the last), stepped every 0.05 s.
    private static readonly Wait CountStep = Wait.ForSeconds(0.05f);
    private CoinCount count;
    private string countMessage = "";
    private Text? countText;
    private CoinCount valueCount;
    private string valueMessage = "";
    private readonly Func<Wait?> _animShopCoins;
    private readonly Func<Wait?> _animShopStarsAllTextFilds;
    private readonly Func<Wait?> _animValue;

    public Shop()
    {
        _animShopCoins = animShopCoins;
        _animShopStarsAllTextFilds = animShopStarsAllTextFilds;
        _animValue = animValue;
    }

    private Wait? animShopCoins()
    {
        if (count.Next())
        {
            countText!.Value = WithMessage(countMessage, StarsToAddStart + count.Progress);
            return CountStep;
        }
        countText!.Value = WithMessage(countMessage, GameData.TotalCoins);
        return null;
    }

    private Wait? animShopStarsAllTextFilds()
    {
        if (count.Next())
        {
            WriteCounters(countMessage, StarsToAddStart + count.Progress, StarsToAddStart + count.Progress);
            return CountStep;
        }
        WriteCounters(countMessage, StarsToAddStart + StarsToAdd, GameData.TotalCoins);
        return null;
    }

    private Wait? animValue()
    {
        if (valueCount.Next())
        {
            WriteAll(txtFields!, WithMessage(valueMessage, StartVal + valueCount.Progress));
            return CountStep;
        }
        WriteAll(txtFields!, WithMessage(valueMessage, StartVal + ValToAdd));
        return null;
    }

    /// <summary>The number after the message; a bare number (the usual case) is a text made once.</summary>
    private static string WithMessage(string message, int value) => message.Length == 0 ? NumberText.Of(value) : message + value;

    /// <summary>A counter of the form "current/total" keeps its total; a plain one shows the value.</summary>
    private void WriteCounters(string message, int slashValue, int plainValue)
    {
        foreach (var text in txtDispalyStars!)
        {
            if (!Live.Is(text) || text.Value.Length == 0)
            {
                continue;
            }
            int slash = text.Value.IndexOf('/');
            if (slash >= 0)
            {
                string rest = text.Value[(slash + 1)..];
                int second = rest.IndexOf('/');
                text.Value = $"{message}{slashValue}/{(second >= 0 ? rest[..second] : rest)}";
            }
            else
            {
                text.Value = WithMessage(message, plainValue);
            }
        }
    }

    private static void WriteAll(Text[] texts, string value)
    {
        foreach (var text in texts)
        {
            text.Value = value;
        }
    }

    /// <summary>The shop screen's video button; only the test flag makes it report that no video can play.</summary>
    public void WatchVideo()
    {
        if (GameData.sTestiranje.Contains("WatchVideo;", StringComparison.Ordinal))
        {
            GameData.WatchVideoCounter = 0;
            FinishWatchingVideoError();
        }
    }

    /// <summary>A shop video was watched: the current gear is refilled.</summary>
    public void FinishWatchingVideo()
    {
        if (Gear.ForGameType(GameData.GameType) is { } gear)
        {
            gear.Stock = Gear.BoughtTogether;
        }
        GameData.SetBrokenItems();
        if (Live.Is(Gameplay.Instance))
        {
            Gameplay.Instance!.FinishWatchingVideo();
        }
        if (SoundManager.Instance is { } sounds)
        {
            sounds.Stop_Sound(sounds.Coins);
            sounds.Play_Sound(sounds.Coins);
        }
    }

    public void FinishWatchingVideoError()
    {
        var menus = World.Find("Canvas")?.GetComponent<MenuManager>();
        menus?.ShowPopUpDialogTitleText("Video not available");
        menus?.ShowPopUpDialogCustomMessageText("Video is not available at this moment. Thank you for understanding.");
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>
    /// The steps of one count: the first is 0, each later one a random whole number between about 17.5 % and 22 %
    /// (19 % for a single text) of the amount, at least 1; it ends on the amount.
    /// </summary>
    private struct CoinCount(int amount, float upperShare, Platform.Timing.GameRandom random)
    {
        private readonly int _stepUL = AtLeastOne((int)MathF.Floor(amount * 0.175f));
        private readonly int _stepLL = AtLeastOne((int)MathF.Floor(amount * upperShare));
        private int _step;

        public int Progress { get; private set; }

        /// <summary>Takes the next step; false once the next one would reach the amount.</summary>
        public bool Next()
        {
            if (Math.Abs(Progress) + Math.Abs(_step) >= Math.Abs(amount))
            {
                Progress = amount;
                return false;
            }
            Progress += _step;
            // The lower bound is the inclusive end: for a positive amount the step lies above the upper one.
            _step = random.Range(_stepLL, _stepUL);
            return true;
        }

        private static int AtLeastOne(int bound) => bound == 0 ? 1 : bound;
    }
}
