using System.Numerics;
using Platform.Animation;
using Platform.Core;
using Platform.Ui;

namespace PenguinCove.Menus;

/// <summary>
/// One popup's open and close animation. Input is blocked while it animates; a closed popup switches itself off
/// when its closing animation ends.
/// </summary>
public sealed class Menu : Behaviour
{
    private Animator? _animtor;
    private CanvasGroup? BlockAll;

    /// <summary>Whether the popup has finished opening and is not closing: nothing of it moves.</summary>
    internal bool IsOpen { get; private set; }

    protected override void Awake()
    {
        _animtor = GetComponent<Animator>();
        // The popup root is a fixed box in the centre of its parent; its content is laid out around that centre.
        var rect = GameObject.RectTransform;
        rect.Anchor = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(100, 100);
        rect.AnchoredPosition = Vector2.Zero;
    }

    protected override void Start() => BlockAll = World.Find("Canvas/BlockAll")?.GetComponent<CanvasGroup>();

    public void OpenMenu()
    {
        IsOpen = false;
        _animtor?.SetTrigger("tOpen");
        _animtor?.ResetTrigger("tClose");
        SetBlocker(true);
    }

    public void CloseMenu()
    {
        IsOpen = false;
        _animtor?.SetTrigger("tClose");
        _animtor?.ResetTrigger("tOpen");
        SetBlocker(true);
    }

    /// <summary>Animation event at the end of the opening.</summary>
    public void MenuOpened()
    {
        IsOpen = true;
        SetBlocker(false);
    }

    /// <summary>Animation event at the end of the closing.</summary>
    public void MenuClosed()
    {
        SetBlocker(false);
        GameObject.SetActive(false);
    }

    public void ResetObject() => GameObject.SetActive(false);

    public void DisableObject(string objectName) => World.Find(objectName)?.SetActive(false);

    private void SetBlocker(bool blockRays)
    {
        if (!Live.Is(BlockAll))
        {
            BlockAll = World.Find("BlockAll")?.GetComponent<CanvasGroup>();
        }
        BlockAll?.BlocksRaycasts = blockRays;
    }
}
