using PenguinCove.Audio;
using PenguinCove.GameState;
using PenguinCove.Rewards;
using PenguinCove.Scenes;
using Platform.Core;
using Platform.Ui;

namespace PenguinCove.Menus;

/// <summary>
/// The home screen's controller, on the main camera's object: shows the balance and the fish caught so far, gives
/// the starting coins once, and starts a level with the rod or the net.
/// </summary>
public sealed class HomeScene : Behaviour
{
    public const int StartingCoins = 250;

    /// <summary>The live home screen; the scene transition clears it.</summary>
    public static HomeScene? Instance;

    public MenuManager menuManager = null!;
    public Text[] txtCoins = [];
    public Text collectible1 = null!;
    public Text unlockedFish = null!;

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
            GameData.TotalCoins += StartingCoins;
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
    }

    /// <summary>A play button: "Gameplay1" plays with the rod, any other fishing scene with the net.</summary>
    public void btnPlayClicked(string gameLevel)
    {
        GameData.GameType = gameLevel == SceneNames.RodLevel ? GameData.GearRod : GameData.GearNet;
        LevelTransition.Instance?.HideSceneAndLoadNext(gameLevel);
        SoundManager.Instance?.Play_ButtonClick();
    }

    /// <summary>
    /// An advert's reward: a random amount of coins, shown at once without a count and stored. The world's
    /// random source draws it, so a seeded run pays the same.
    /// </summary>
    public void RewardUserCoins()
    {
        GameData.TotalCoins += rewardsList[Random.Range(0, rewardsList.Length)];
        Shop.Instance?.txtDispalyStars = txtCoins;
        string coins = GameData.TotalCoins.ToString();
        foreach (var text in txtCoins)
        {
            text.Value = coins;
        }
        GameData.SetStarsToPP();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
