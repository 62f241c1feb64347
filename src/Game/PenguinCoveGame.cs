using System.Reflection;
using PenguinCove.Audio;
using PenguinCove.Creatures;
using PenguinCove.Diagnostics;
using PenguinCove.Fishing;
using PenguinCove.GameState;
using PenguinCove.Menus;
using PenguinCove.Rewards;
using PenguinCove.Scenes;
using Platform.Advertising;
using Platform.Core;
using Platform.Hosting;
using Platform.Ui;

namespace PenguinCove;

/// <summary>The game as the host sees it: its scenes, its pictures and what automation dumps show.</summary>
public sealed class PenguinCoveGame : IGame
{
    public string Name => "penguin-cove";

    public string FirstScene => SceneNames.Intro;

    public string DataFolderName => "penguin-cove";

    public void Setup(World world, HostOptions options)
    {
        UiModule.Install(world);
        GameBindings.Define(world.Bindings);
        world.Sprites.AddEmbedded(Assembly.GetExecutingAssembly());
        world.App.IconPicture = UiArt.AppIcon;
        SceneRegistry.RegisterAll(world);
        world.Advertising = LocalAdvertisingService.Attach(world, LocalAdSettings.Read(world.Settings, options.AdsFail, world.Log));
        StateDump.Register(world);
        var globals = new GameObject(world, nameof(GlobalVariables)).AddComponent<GlobalVariables>();
        if (options.NoLog)
        {
            globals.DisableLog();
        }
        PlayerSettings.Apply(world);
        // Starting straight in a fishing scene picks its gear, as the home screen's play buttons would.
        if (options.Scene is string scene && SceneNames.IsFishing(scene))
        {
            GameData.GameType = scene == SceneNames.RodLevel ? GameData.GearRod : GameData.GearNet;
        }
    }

    /// <summary>Every process-wide value back to its start (tests run many "programs" in one process).</summary>
    internal static void ResetToProgramStart()
    {
        GameData.ResetToProgramStart();
        SoundManager.ResetToProgramStart();
        MenuManager.ResetToProgramStart();
        EscapeButtonManager.ResetToProgramStart();
        PlayerSettings.ResetToProgramStart();
        Rate.ResetToProgramStart();
        DailyRewards.ResetToProgramStart();
        LevelTransition.ResetToProgramStart();
        Tutorial.ResetToProgramStart();
        GoogleAdsController.instance = null;
        SharkScript.ResetToProgramStart();
        MenuFocus.Instance = null;
        IdleHint.Instance = null;
        NoticePresenter.Instance = null;
        ItemsSlider.ActiveItemNo = 1;
        DiagnosticsOverlays.Instance = null;
    }
}
