using Platform.Core;
using Platform.Rendering;

namespace Platform.Ui;

/// <summary>The tints a button multiplies into its graphic's drawn colour, by state.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static ColorBlock Default => new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>What a button calls when clicked, in the order added.</summary>
public sealed class ClickList
{
    private readonly List<Action> _actions = new();

    public int Count => _actions.Count;

    public void Add(Action action) => _actions.Add(action);

    public void RemoveAll() => _actions.Clear();

    public void Invoke()
    {
        // An action may add or clear actions; those changes apply from the next click.
        int count = _actions.Count;
        for (int i = 0; i < count && i < _actions.Count; i++)
        {
            _actions[i]();
        }
    }
}

/// <summary>A clickable control: tints its graphic by state and calls its click list.</summary>
public sealed class Button : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerEnterHandler
{
    private Graphic? _targetGraphic;
    private bool _pressed;
    private bool _hovered;

    /// <summary>A button that is not interactable still catches the pointer, but ignores clicks.</summary>
    public bool Interactable { get; set; } = true;

    public ClickList OnClick { get; } = new();

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The graphic tinted by the button's state; the graphic on the same object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (_targetGraphic?.TintedBy == this)
            {
                _targetGraphic.TintedBy = null;
            }
            _targetGraphic = value;
            value?.TintedBy = this;
        }
    }

    internal Color CurrentTint(bool groupInteractable)
    {
        var colors = Colors;
        if (!Interactable || !groupInteractable)
        {
            return colors.Disabled;
        }
        if (_pressed && _hovered)
        {
            return colors.Pressed;
        }
        return _hovered ? colors.Highlighted : colors.Normal;
    }

    private bool CanClick => Interactable && IsActiveAndEnabled && CanvasGroup.AllowInteraction(GameObject);

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnDisable()
    {
        _pressed = false;
        _hovered = false;
    }

    public void OnPointerClick(PointerEventData e) => Press();

    /// <summary>Clicks it without a pointer (a key's press); false when it cannot be clicked now.</summary>
    public bool Press()
    {
        if (!CanClick)
        {
            return false;
        }
        OnClick.Invoke();
        return true;
    }

    public void OnPointerDown(PointerEventData e) => _pressed = true;

    public void OnPointerUp(PointerEventData e) => _pressed = false;

    public void OnPointerEnter(PointerEventData e) => _hovered = true;

    public void OnPointerExit(PointerEventData e) => _hovered = false;
}
