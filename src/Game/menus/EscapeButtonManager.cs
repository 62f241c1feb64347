using PenguinCove.Rewards;
using PenguinCove.Scenes;
using Platform.Core;
using Platform.Input;
using Platform.Scheduling;

namespace PenguinCove.Menus;

/// <summary>
/// The back key (Escape, or the gamepad's B): it always undoes the latest thing that can be undone. Screens push an
/// entry naming what the next press does when they open something, and take it off when it closes; a press reads
/// the top entry and calls it by name: "ClosePopUpMenuEsc*NAME" on "Canvas" (the entry stays: the popup's close takes
/// it off), "CloseDailyReward" on the daily reward (it takes its own entry off when it has paid), anything else on the
/// main camera's object, popped first. Each scene starts from its own entry: "ExitGame" on the home screen,
/// "ButtonPauseClicked" in a level. A handled press makes the key wait two seconds.
/// </summary>
public sealed class EscapeButtonManager : Behaviour, IUpdate
{
    /// <summary>Splits an entry's method name from its one parameter.</summary>
    public const char ParameterSeparator = '*';

    public const string ExitGame = "ExitGame";
    public const string PauseLevel = "ButtonPauseClicked";
    public const string HideCatalogue = "HideFishCatalogue";
    public const string ClosePopup = "ClosePopUpMenuEsc";
    public const string CloseDailyReward = "CloseDailyReward";

    /// <summary>Seconds the key waits after a press it answered.</summary>
    public const float DebounceSeconds = 2f;

    /// <summary>The back actions waiting, newest on top; cleared at every scene load.</summary>
    public static Stack<string> EscapeButonFunctionStack = new();

    private bool bDisableEsc;

    /// <summary>The key is someone else's through this frame (a settings row waiting for a key to bind).</summary>
    public static long IgnoreThroughFrame = -1;

    /// <summary>An entry naming a popup that was not there; logged once a run, as no screen of ours should leave one.</summary>
    private static bool toldStaleEntry;

    protected override void Awake()
    {
        Scenes.KeepOnLoad(GameObject);
        Scenes.SceneLoaded += SceneLoaded;
    }

    protected override void OnDestroy() => Scenes.SceneLoaded -= SceneLoaded;

    /// <summary>Pushes "NAME", or "NAME*PARAMETER" when there is a parameter. Duplicates are not checked.</summary>
    public static void AddEscapeButonFunction(string functionName, string functionParam) =>
        EscapeButonFunctionStack.Push(functionParam.Length > 0 ? functionName + ParameterSeparator + functionParam : functionName);

    /// <summary>The top entry, or "" when the stack is empty.</summary>
    public static string Top => EscapeButonFunctionStack.TryPeek(out var top) ? top : "";

    private void SceneLoaded(string scene)
    {
        EscapeButonFunctionStack.Clear();
        bDisableEsc = false;
        if (scene == SceneNames.Home)
        {
            AddEscapeButonFunction(ExitGame, "");
        }
        else if (scene.StartsWith("Game", StringComparison.Ordinal))
        {
            AddEscapeButonFunction(PauseLevel, "");
        }
    }

    public void Update()
    {
        if (Input.GetKeyDown(Key.P) && EscapeButonFunctionStack.Count > 0)
        {
            Log.Write(EscapeButonFunctionStack.Peek());
        }
        if (bDisableEsc || Time.FrameCount <= IgnoreThroughFrame || !World.Bindings.Pressed(GameBindings.Back))
        {
            return;
        }
        Press();
    }

    /// <summary>One press of the back key, when it is not waiting.</summary>
    internal void Press()
    {
        if (EscapeButonFunctionStack.Count > 0)
        {
            Log.Write($"{EscapeButonFunctionStack.Count}    {EscapeButonFunctionStack.Peek()}");
        }
        if (MenuManager.IsBackExempt(MenuManager.activeMenu))
        {
            return;
        }
        if (EscapeButonFunctionStack.Count == 0)
        {
            StartRoutine(nameof(DisableEsc), DisableEsc());
            return;
        }
        bDisableEsc = true;
        string entry = EscapeButonFunctionStack.Peek();
        int separator = entry.IndexOf(ParameterSeparator);
        if (separator >= 0)
        {
            string method = entry[..separator];
            string parameter = entry[(separator + 1)..];
            if (method == ClosePopup)
            {
                var canvas = World.Find("Canvas");
                WarnIfStale(parameter);
                canvas?.SendMessage(method, parameter);
            }
            else
            {
                World.MainCamera?.GameObject.SendMessage(method, parameter);
                EscapeButonFunctionStack.Pop();
            }
        }
        else if (entry == CloseDailyReward)
        {
            // The popups lie under the canvas, which is the root a path starts from.
            World.Find("Canvas/" + MenuManager.DailyRewardPopUp)?.SendMessage(nameof(DailyRewards.Collect));
        }
        else
        {
            EscapeButonFunctionStack.Pop();
            World.MainCamera?.GameObject.SendMessage(entry);
        }
        StartRoutine(nameof(DisableEsc), DisableEsc());
    }

    public IEnumerator<Wait> DisableEsc()
    {
        yield return Wait.ForSeconds(DebounceSeconds);
        bDisableEsc = false;
    }

    /// <summary>Whether the key waits after a press it answered (for dumps and tests).</summary>
    internal bool IsWaiting => bDisableEsc;

    private void WarnIfStale(string popupName)
    {
        if (!toldStaleEntry && World.Find(popupName) is null)
        {
            toldStaleEntry = true;
            Log.Write($"Back key: the entry for \"{popupName}\" names no open popup; the key does nothing until it goes");
        }
    }

    /// <summary>Back to the values at program start (tests run many "programs" in one process).</summary>
    internal static void ResetToProgramStart()
    {
        EscapeButonFunctionStack = new Stack<string>();
        toldStaleEntry = false;
        IgnoreThroughFrame = -1;
    }
}
