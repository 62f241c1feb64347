using Platform.Core;
using Platform.Scheduling;
using Platform.Ui;

namespace PenguinCove.Menus;

/// <summary>
/// The scene's input blocker: the full-screen canvas group "BlockAll", above everything it shields, swallows
/// every touch while its raycast blocking is on.
/// </summary>
public sealed class BlockClicks : Behaviour
{
    public static BlockClicks? Instance;

    private CanvasGroup? BlockAll;
    private readonly Action _block;
    private readonly Action _free;

    public BlockClicks()
    {
        _block = () => SetBlockAll(true);
        _free = () => SetBlockAll(false);
    }

    protected override void Awake()
    {
        Instance = this;
        BlockAll = Find();
    }

    /// <summary>Blocks or frees input now; a delayed change already pending stays pending.</summary>
    public void SetBlockAll(bool blockRays)
    {
        if (!Live.Is(BlockAll))
        {
            BlockAll = Find();
        }
        BlockAll?.BlocksRaycasts = blockRays;
    }

    /// <summary>Replaces any pending delayed change of this blocker with one after the time.</summary>
    public void SetBlockAllDelay(float time, bool blockRays)
    {
        StopAllRoutines();
        StartRoutine(nameof(SetBlockAllDelay), Wait.ForSeconds(time), blockRays ? _block : _free);
    }

    /// <summary>Blocks input now and frees it after the time: the idiom every screen uses while it animates.</summary>
    public void BlockFor(float seconds)
    {
        SetBlockAll(true);
        SetBlockAllDelay(seconds, false);
    }

    /// <summary>Whether input is blocked now (for dumps and tests).</summary>
    internal bool IsBlocking => Live.Is(BlockAll) && BlockAll!.BlocksRaycasts;

    private CanvasGroup? Find() => World.Find("BlockAll")?.GetComponent<CanvasGroup>();

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
