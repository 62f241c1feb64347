using PenguinCove.Scenes;
using Platform.Art;
using Platform.Core;
using Platform.Scenes;
using Platform.Scheduling;
using Platform.Ui;

namespace PenguinCove.Menus;

/// <summary>
/// The splash: counts the launch, fills its bar in 20 steps and then loads the home screen in the background.
/// The bar never runs ahead of the home screen's pictures, so it shows real progress on a slow machine.
/// </summary>
public sealed class SplashScene : Behaviour, IUpdate
{
    public const string KeyAppStarted = "appStartedNumber";

    private int appStartedNumber;
    private SceneLoadHandle? progress;
    private Image? progressBar;
    private float myProgress;
    private string sceneToLoad = "";

    /// <summary>The pictures the home screen shows first; the splash draws them out of sight to have them ready.</summary>
    public Sprite[] HomePictures = [];

    protected override void Start()
    {
        sceneToLoad = SceneNames.Home;
        progressBar = World.Find("ProgressBar")?.GetComponent<Image>();
        appStartedNumber = Store.HasKey(KeyAppStarted) ? Store.GetInt(KeyAppStarted) + 1 : 1;
        Store.SetInt(KeyAppStarted, appStartedNumber);
        StartRoutine(nameof(LoadScene), LoadScene());
    }

    public IEnumerator<Wait> LoadScene()
    {
        while (myProgress < 1f)
        {
            if (!PicturesReadyFor(myProgress + 0.05f))
            {
                yield return Wait.Until(() => PicturesReadyFor(myProgress + 0.05f));
            }
            myProgress += 0.05f;
            yield return Wait.ForSeconds(0.05f);
        }
        progress = Scenes.LoadSceneAsync(sceneToLoad);
        yield return Wait.Until(() => progress?.IsDone == true);
    }

    public void Update() => progressBar?.FillAmount = myProgress;

    /// <summary>Whether the share of the home screen's pictures that the backend has ready reaches the fill.</summary>
    private bool PicturesReadyFor(float fill)
    {
        int ready = 0;
        foreach (var picture in HomePictures)
        {
            if (World.Pictures.IsReady(picture))
            {
                ready++;
            }
        }
        // The bar's own steps overshoot 1 a little in single precision; the last one waits for every picture.
        return ready == HomePictures.Length || ready >= MathF.Min(fill, 1f) * HomePictures.Length;
    }
}
