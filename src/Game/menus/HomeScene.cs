using PenguinCove.Audio;
using PenguinCove.GameState;
using PenguinCove.Rewards;
using PenguinCove.Scenes;
using Platform.Animation;
using Platform.Core;
using Platform.Scheduling;
using Platform.Ui;

namespace PenguinCove.Menus;

/// <summary>
/// The home screen's controller, on the main camera's object, where the back key finds "ExitGame" and
/// "HideFishCatalogue": shows the balance, the fish caught so far and the gear left, gives the starting coins once,
/// starts a level with the rod or the net, switches sound and music together, opens the shop and the rate prompt,
/// shows and hides the fish catalogue, pays an advert's coins, and leaves the game. The game paused or closed here
/// counts as the daily reward's last visit.
/// </summary>
public sealed class HomeScene : Behaviour, IPauseHandler, IQuitHandler
{
    public const int StartingCoins = 250;

    /// <summary>The live home screen; the scene transition clears it.</summary>
    public static HomeScene? Instance;

    public MenuManager menuManager = null!;
    public Text[] txtCoins = [];
    public Text collectible1 = null!;
    public Text unlockedFish = null!;

    /// <summary>The mark over the sound button, shown while sound is off.</summary>
    public Image? SoundOff;

    public GameObject? PopupRate;
    public GameObject? PopUpShop;
    public DailyRewards? DailyReward;

    /// <summary>The rods and nets left, on the play buttons and in the shop.</summary>
    public Text[] txtRodsLeft = [];
    public Text[] txtNetsLeft = [];

    /// <summary>The home shop's buttons that buy three more rods or nets.</summary>
    public Button? ButtonBuyRods;
    public Button? ButtonBuyNets;

    /// <summary>The catalogue's carousel; its parent plays the catalogue's opening and closing.</summary>
    public ItemsSlider fishCatalogue = null!;

    /// <summary>The fish caught so far, shown in the catalogue beside the pages that ask for more.</summary>
    public Text? catalogueFishTotal;

    /// <summary>The way back from the catalogue, shown while it is open.</summary>
    public GameObject BtnBack = null!;

    /// <summary>What the catalogue covers, switched off while it shows; empty entries are skipped.</summary>
    public GameObject?[] HideWhenCatalougeIsVisible = [];

    private Animator? fishCatalogueAnim;
    private bool bFishCatalogue;

    /// <summary>The coins an advert can pay, one drawn at random.</summary>
    private readonly int[] rewardsList = [3, 5, 10, 12, 15, 20, 22, 23, 25];

    protected override void Awake()
    {
        Input.MultiTouchEnabled = false;
        Shop.Instance?.txtDispalyStars = null;
        Instance = this;
    }

    protected override void Start()
    {
        LevelTransition.Instance?.ShowScene();
        BlockClicks.Instance?.BlockFor(1f);
        if (!Store.HasKey(GameData.KeyInitialCoins))
        {
            Store.SetString(GameData.KeyInitialCoins, GameData.KeyInitialCoins);
            GameData.TotalCoins = GameData.AddHeld(GameData.TotalCoins, StartingCoins);
            GameData.SetStarsToPP();
        }
        GameData.SetStarsToPP();
        if (!Store.HasKey(GameData.KeyTotalFish))
        {
            Store.SetInt(GameData.KeyTotalFish, 0);
        }
        GameData.TotalCollectible1 = Store.GetInt(GameData.KeyTotalFish, 0);
        GameData.SetUnlockedFish();
        unlockedFish.Value = "Unlocked: " + GameData.UnlockedFish;
        Shop.Instance?.txtDispalyStars = txtCoins;
        string coins = GameData.TotalCoins.ToString();
        foreach (var text in txtCoins)
        {
            text.Value = coins;
        }
        collectible1.Value = GameData.TotalCollectible1.ToString();
        ShowGear();
        SoundOff?.Enabled = SoundManager.soundOn != 1;
        catalogueFishTotal?.Value = collectible1.Value;
        fishCatalogueAnim = fishCatalogue.Transform.Parent?.GameObject.GetComponent<Animator>();
        BtnBack.SetActive(false);
    }

    /// <summary>Whether the catalogue is open (for the keys, dumps and tests).</summary>
    internal bool IsFishCatalogueShown => bFishCatalogue;

    /// <summary>A play button: "Gameplay1" plays with the rod, any other fishing scene with the net.</summary>
    public void btnPlayClicked(string gameLevel)
    {
        GameData.GameType = gameLevel == SceneNames.RodLevel ? GameData.GearRod : GameData.GearNet;
        LevelTransition.Instance?.HideSceneAndLoadNext(gameLevel);
        SoundManager.Instance?.Play_ButtonClick();
    }

    /// <summary>The sound button: sound and music, each switched by its own value, stored at once.</summary>
    public void btnSoundClicked()
    {
        var sounds = SoundManager.Instance;
        if (SoundManager.soundOn == 1)
        {
            SoundOff?.Enabled = true;
            SoundManager.soundOn = 0;
            sounds?.MuteAllSounds();
        }
        else
        {
            SoundOff?.Enabled = false;
            SoundManager.soundOn = 1;
            sounds?.UnmuteAllSounds();
            sounds?.Play_ButtonClick();
        }
        // Stop_Music fades only while music is on, so it runs before the switch goes off.
        if (SoundManager.musicOn == 1)
        {
            sounds?.Stop_Music();
            SoundManager.musicOn = 0;
        }
        else
        {
            SoundManager.musicOn = 1;
            sounds?.Play_Music();
        }
        Store.SetInt(SoundManager.KeySoundOn, SoundManager.soundOn);
        Store.SetInt(SoundManager.KeyMusicOn, SoundManager.musicOn);
        Store.Flush();
        BlockClicks.Instance?.BlockFor(0.3f);
    }

    public void ButtonShopClicked() => OpenPopup(PopUpShop);

    public void ButtonRateClicked() => OpenPopup(PopupRate);

    private void OpenPopup(GameObject? popup)
    {
        if (popup is not null)
        {
            menuManager.ShowPopUpFromButton(popup);
        }
    }

    public void ButtonCloseShopClicked()
    {
        BlockClicks.Instance?.BlockFor(1f);
        if (PopUpShop is not null)
        {
            menuManager.ClosePopUpMenu(PopUpShop);
        }
        SoundManager.Instance?.Play_ButtonClick();
    }


    /// <summary>The free-coins button: a rewarded video, or an interstitial when none has loaded; nothing without either.</summary>
    public void VideoPlayClicked()
    {
        if (World.FindFirst<GoogleAdsController>() is { } ads)
        {
            if (ads.IsVideoAdsAvailable())
            {
                ads.reward = GoogleAdsController.RewardFreeCoin;
                ads.ShowRewardedAds();
            }
            else if (ads.IsInterstitalAdsAvailable())
            {
                ads.reward = GoogleAdsController.RewardFreeCoinViaAds;
                ads.ShowInterstitial();
            }
        }
        SoundManager.Instance?.Play_ButtonClick();
    }

    /// <summary>Wired in the scene data to the end of an advert; the reward comes by <see cref="RewardUserCoins"/>.</summary>
    public void EndWatchingVideo()
    {
    }

    public void ButtonShowFishCatalogue()
    {
        SoundManager.Instance?.Play_ButtonClick();
        StartRoutine(nameof(ShowFishCatalogue), ShowFishCatalogue());
    }

    public void ButtonHideFishCatalogue()
    {
        SoundManager.Instance?.Play_ButtonClick();
        StartRoutine(nameof(HideFishCatalogue), HideFishCatalogue());
    }

    public IEnumerator<Wait> ShowFishCatalogue()
    {
        BlockClicks.Instance?.BlockFor(1.2f);
        fishCatalogueAnim?.SetTrigger("tShow");
        yield return Wait.ForSeconds(0.1f);
        foreach (var covered in HideWhenCatalougeIsVisible)
        {
            covered?.SetActive(false);
        }
        yield return Wait.ForSeconds(0.2f);
        BtnBack.SetActive(true);
        bFishCatalogue = true;
        var backStack = EscapeButtonManager.EscapeButonFunctionStack;
        if (backStack.Count > 0 && backStack.Peek() != nameof(HideFishCatalogue))
        {
            EscapeButtonManager.AddEscapeButonFunction(nameof(HideFishCatalogue), "");
        }
    }

    /// <summary>Closes the catalogue; the back key runs it too, having taken its entry off the back stack already.</summary>
    public IEnumerator<Wait> HideFishCatalogue()
    {
        BlockClicks.Instance?.BlockFor(0.5f);
        yield return Wait.ForSeconds(0.2f);
        BtnBack.SetActive(false);
        foreach (var covered in HideWhenCatalougeIsVisible)
        {
            covered?.SetActive(true);
        }
        fishCatalogueAnim?.SetBool("bDefaultVisible", false);
        fishCatalogueAnim?.SetTrigger("tHide");
        bFishCatalogue = false;
        var backStack = EscapeButtonManager.EscapeButonFunctionStack;
        if (backStack.Count > 0 && backStack.Peek() == nameof(HideFishCatalogue))
        {
            backStack.Pop();
        }
    }

    /// <summary>
    /// The home shop's purchase: three more rods or nets for their price, while the stock has room for them; without
    /// the coins, a message and the fault sound, as in a level.
    /// </summary>
    public void ButtonBuyGearClicked(Gear gear)
    {
        var sounds = SoundManager.Instance;
        if (GameData.TotalCoins < gear.Price)
        {
            menuManager.ShowPopUpMessage("Not enough coins!", "Catch fish to earn coins, or watch a video for free coins.");
            sounds?.Play_Sound(sounds.FaultNoCoins);
        }
        else if (gear.Stock + Gear.BoughtTogether <= Gear.MostInStock)
        {
            Shop.Instance!.AnimiranjeDodavanjaZvezdica(-gear.Price, null, "");
            gear.Stock += Gear.BoughtTogether;
            GameData.SetBrokenItems();
            ShowGear();
        }
        BlockClicks.Instance?.BlockFor(0.5f);
        sounds?.Play_ButtonClick();
    }

    /// <summary>The gear left, on the play buttons and in the shop; a full stock cannot be bought more of.</summary>
    private void ShowGear()
    {
        ShowAll(txtRodsLeft, Gear.Rod.LeftText());
        ShowAll(txtNetsLeft, Gear.Net.LeftText());
        ButtonBuyRods?.Interactable = Gear.Rod.Stock + Gear.BoughtTogether <= Gear.MostInStock;
        ButtonBuyNets?.Interactable = Gear.Net.Stock + Gear.BoughtTogether <= Gear.MostInStock;
    }

    private static void ShowAll(Text[] texts, string value)
    {
        foreach (var text in texts)
        {
            text.Value = value;
        }
    }

    /// <summary>The back key's entry of the home screen, and the quit button: the store is written and the game ends.</summary>
    public void ExitGame()
    {
        if (bFishCatalogue)
        {
            // The back key took this entry off to call it; with the catalogue open it closes that first.
            EscapeButtonManager.AddEscapeButonFunction(EscapeButtonManager.ExitGame, "");
            return;
        }
        LeaveGame.Now(World);
    }

    /// <summary>The quit button in the corner: leaves at once, as the back key does.</summary>
    public void ButtonQuitClicked()
    {
        SoundManager.Instance?.Play_ButtonClick();
        ExitGame();
    }

    /// <summary>
    /// An advert's reward: a random amount of coins, shown at once without a count and stored. A fresh generator
    /// draws it, as no earlier draw should tell the next; a run given a seed draws from the seeded source instead,
    /// so that scripted runs repeat.
    /// </summary>
    public void RewardUserCoins()
    {
        var random = Random.IsSeeded ? Random : new Platform.Timing.GameRandom();
        GameData.TotalCoins = GameData.AddHeld(GameData.TotalCoins, rewardsList[random.Range(0, rewardsList.Length)]);
        Shop.Instance?.txtDispalyStars = txtCoins;
        string coins = GameData.TotalCoins.ToString();
        foreach (var text in txtCoins)
        {
            text.Value = coins;
        }
        GameData.SetStarsToPP();
    }

    public void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            DailyReward?.SaveVisit();
        }
    }

    public void OnApplicationQuit() => DailyReward?.SaveVisit();

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
