using PenguinCove.Audio;
using PenguinCove.Fishing;
using PenguinCove.Scenes;
using Platform.Animation;
using Platform.Core;
using Platform.Scheduling;

namespace PenguinCove.Menus;

/// <summary>
/// The curtain, one object for the whole run: it closes over the scene, passes through "TransitionScene" to the
/// scene asked for, switches the music on the way and opens when that scene calls <see cref="ShowScene"/>.
/// </summary>
public sealed class LevelTransition : Behaviour
{
    /// <summary>Seconds the closing takes before the next scene loads.</summary>
    public const float CloseSeconds = 1.2f;

    /// <summary>The longest the curtain stays closed for the pictures of the scene behind it.</summary>
    public const float KeptPicturesWaitSeconds = 2f;

    public static LevelTransition? Instance;

    private static string nextLevelName = "";

    private Animator? anim;
    private bool bLoadScene;
    private readonly Action _loadScene;

    private readonly Func<Wait?> _openWhenPicturesReady;

    public LevelTransition()
    {
        _loadScene = LoadScene;
        _openWhenPicturesReady = OpenWhenPicturesReady;
    }

    /// <summary>
    /// Set on the curtain of a run that starts straight in a scene other than the intro: the music of that scene
    /// starts with it, as the curtain would have started it on the way there.
    /// </summary>
    public string? musicForFirstScene;

    protected override void Awake()
    {
        if (nextLevelName.Length > 0 && Scenes.ActiveSceneName == SceneNames.Transition)
        {
            // The copy in "TransitionScene" only passes the request on; it goes with that scene.
            Scenes.LoadScene(nextLevelName);
            return;
        }
        if (Live.Is(Instance) && Instance != this)
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
    }

    protected override void Start()
    {
        if (Instance != this)
        {
            return;
        }
        Scenes.KeepOnLoad(GameObject);
        anim = GetComponent<Animator>();
        if (musicForFirstScene is string scene)
        {
            SwitchMusic(scene);
        }
    }

    /// <summary>Closes the curtain, then goes through "TransitionScene" to the scene; a second call meanwhile is ignored.</summary>
    public void HideSceneAndLoadNext(string levelName)
    {
        if (bLoadScene)
        {
            return;
        }
        bLoadScene = true;
        nextLevelName = levelName;
        StopAllRoutines();
        BlockClicks.Instance?.SetBlockAll(true);
        if (SceneNames.IsFishing(levelName))
        {
            // The fishing music is made when first needed: the curtain's time makes it ready for the level.
            SoundManager.Instance?.GameplayMusic?.Clip?.Prepare();
        }
        StartRoutine(nameof(LoadScene), Wait.ForSeconds(CloseSeconds), _loadScene);
        anim?.SetBool("bClose", true);
    }

    /// <summary>
    /// Opens the curtain over the scene just loaded, once the pictures it can show at any moment are ready (they
    /// are made behind the curtain, so that none shows up blank later); a slow machine waits no longer than
    /// <see cref="KeptPicturesWaitSeconds"/>.
    /// </summary>
    public void ShowScene()
    {
        if (World.Pictures.KeptReady)
        {
            Open();
            return;
        }
        openGiveUpAt = Time.UnscaledTime + KeptPicturesWaitSeconds;
        StartRoutine(nameof(OpenWhenPicturesReady), _openWhenPicturesReady);
    }

    private double openGiveUpAt;

    private Wait? OpenWhenPicturesReady()
    {
        if (!World.Pictures.KeptReady && Time.UnscaledTime < openGiveUpAt)
        {
            return Wait.NextFrame;
        }
        Open();
        return null;
    }

    private void Open()
    {
        anim?.SetBool("bClose", false);
        BlockClicks.Instance?.BlockFor(1f);
    }

    /// <summary>Closes the curtain and opens it again two seconds later, loading nothing.</summary>
    public void HideAndShowSceneWithoutLoading()
    {
        StopAllRoutines();
        BlockClicks.Instance?.SetBlockAll(true);
        anim?.SetBool("bClose", true);
        StartRoutine(nameof(WaitHideAndShowScene), WaitHideAndShowScene());
    }

    /// <summary>Animation event at the end of the opening.</summary>
    public void AnimEventShowSceneAnimFinished()
    {
    }

    /// <summary>The curtain is closed: on through "TransitionScene" to the scene asked for.</summary>
    private void LoadScene()
    {
        bLoadScene = false;
        Gameplay.Instance = null;
        HomeScene.Instance = null;
        SwitchMusic(nextLevelName);
        Scenes.LoadScene(SceneNames.Transition);
    }

    public IEnumerator<Wait> WaitHideAndShowScene()
    {
        yield return Wait.ForSeconds(2f);
        Open();
    }

    /// <summary>Fishing music for a fishing scene, menu music for any other, each from its beginning when music is on.</summary>
    private static void SwitchMusic(string levelName)
    {
        if (SoundManager.Instance is not { } sounds)
        {
            return;
        }
        if (SceneNames.IsFishing(levelName))
        {
            sounds.MenuMusic?.Stop();
            PlayOrStop(sounds.GameplayMusic);
        }
        else
        {
            PlayOrStop(sounds.MenuMusic);
            sounds.GameplayMusic?.Stop();
        }
    }

    private static void PlayOrStop(Platform.Audio.AudioSource? track)
    {
        if (SoundManager.musicOn == 1)
        {
            track?.Play();
        }
        else
        {
            track?.Stop();
        }
    }

    /// <summary>Whether the curtain is closed or closing (for dumps and tests).</summary>
    internal bool IsClosing => anim is not null && anim.GetBool("bClose");

    /// <summary>Back to the values at program start (tests run many "programs" in one process).</summary>
    internal static void ResetToProgramStart()
    {
        Instance = null;
        nextLevelName = "";
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
