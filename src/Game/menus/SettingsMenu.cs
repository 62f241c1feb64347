using PenguinCove.Audio;
using Platform.Core;
using Platform.Input;
using Platform.Ui;

namespace PenguinCove.Menus;

/// <summary>
/// The settings popup "PopUpSettings": its rows stand on a snapping list, one in focus in the middle. The up and
/// down keys and the wheel step through the rows, a drag scrolls them; the left and right keys change the row in
/// focus and a press activates it. A key row waits for the next key or button pressed and binds its action to it
/// (Escape gives up). Every change is stored in the settings file at once.
/// </summary>
public sealed class SettingsMenu : Behaviour, IUpdate
{
    public const string RebindPrompt = "Press a key…";

    public ScrollRectSnapController List = null!;
    public MenuManager menuManager = null!;
    public SettingsRow[] Rows = [];

    /// <summary>The arrows beside the list, spread along it when the popup opens.</summary>
    public DynamicContentSize? Arrows;

    /// <summary>The action waiting for its new key.</summary>
    private string? rebinding;

    // A rebinding begins the frame after the press that asked for it, so that press is not taken for the new key.
    private long rebindFromFrame;

    /// <summary>Each opening shows the values as they are now.</summary>
    protected override void OnEnable()
    {
        RefreshAll();
        Arrows?.SetSizeAndChildern();
    }

    public void Update()
    {
        if (!GameObject.ActiveSelf || !List.GameObject.ActiveInHierarchy)
        {
            return;
        }
        if (rebinding is not null)
        {
            Capture();
            return;
        }
        var keys = World.Bindings;
        float wheel = Input.ScrollDelta;
        if (keys.Pressed(GameBindings.Up) || wheel > 0)
        {
            List.BackwardButtonPressed();
        }
        else if (keys.Pressed(GameBindings.Down) || wheel < 0)
        {
            List.ForwardButtonPressed();
        }
        var row = FocusedRow;
        if (row is null)
        {
            return;
        }
        if (keys.Pressed(GameBindings.Left))
        {
            row.Adjust?.Invoke(-1);
            SoundManager.Instance?.Play_ButtonClick();
        }
        else if (keys.Pressed(GameBindings.Right))
        {
            row.Adjust?.Invoke(1);
            SoundManager.Instance?.Play_ButtonClick();
        }
        else if (keys.Pressed(GameBindings.Press) && MenuFocus.Instance?.Navigator.Shown != true)
        {
            row.Activate?.Invoke();
        }
    }

    private SettingsRow? FocusedRow => List.currentCharacter >= 0 && List.currentCharacter < Rows.Length ? Rows[List.currentCharacter] : null;

    /// <summary>Shows every row's value as it is now.</summary>
    public void RefreshAll()
    {
        foreach (var row in Rows)
        {
            row.Refresh();
        }
    }

    /// <summary>A key row's button: the next key or gamepad button pressed becomes the action's.</summary>
    public void StartRebinding(string action, Text shown)
    {
        rebinding = action;
        rebindFromFrame = Time.FrameCount + 1;
        shown.Value = RebindPrompt;
        BlockClicks.Instance?.SetBlockAll(true);
        SoundManager.Instance?.Play_ButtonClick();
    }

    /// <summary>Whether a key row is waiting for its new key (for tests and dumps).</summary>
    internal bool IsRebinding => rebinding is not null;

    private void Capture()
    {
        // The back key is the player's to bind too: while a key is awaited it closes nothing.
        EscapeButtonManager.IgnoreThroughFrame = Time.FrameCount + 1;
        if (Time.FrameCount < rebindFromFrame || !Input.TryGetSourceDown(out var source))
        {
            return;
        }
        if (source.Key != Key.Escape)
        {
            World.Bindings.Rebind(rebinding!, source);
            World.Settings.Save();
        }
        rebinding = null;
        BlockClicks.Instance?.BlockFor(0.3f);
        RefreshAll();
        SoundManager.Instance?.Play_ButtonClick();
    }
}
