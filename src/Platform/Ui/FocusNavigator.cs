using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Core;
using Platform.Input;

namespace Platform.Ui;

/// <summary>
/// Focus for the keyboard and a gamepad over the buttons of a scope the game chooses (a popup, a screen): the next
/// and previous actions go through them in reading order (next with Shift held goes back), the arrows to the
/// nearest one that way, and the press action presses the focused one exactly as a click on its middle would, so
/// whatever covers it (the input blocker included) stops the press as it stops the pointer. The focus shows from
/// the first key that moves it until the pointer is used.
/// </summary>
public sealed class FocusNavigator(World world)
{
    // Room for a whole screen of buttons from the start: a new scene's first frames then grow no list.
    private readonly List<Button> _found = new(32);
    private readonly List<Candidate> _candidates = new(32);
    private readonly List<RaycastResult> _hits = new(16);
    private Transform? _scope;
    private EventSystem? _events;
    private Vector2 _lastPointer;
    private bool _keysInUse;
    private bool _reachable;

    private readonly record struct Candidate(Button Button, Rect Screen);

    // Reading order: rows from the top (a row is within half a button's height), left to right within a row.
    private static readonly Comparison<Candidate> ReadingOrder = static (a, b) =>
    {
        float rowTolerance = MathF.Min(a.Screen.Height, b.Screen.Height) / 2;
        float dy = a.Screen.Center.Y - b.Screen.Center.Y;
        return MathF.Abs(dy) > rowTolerance ? dy.CompareTo(0) : a.Screen.Center.X.CompareTo(b.Screen.Center.X);
    };

    public string NextAction { get; set; } = "next";
    public string PreviousAction { get; set; } = "previous";
    public string PressAction { get; set; } = "press";
    public string LeftAction { get; set; } = "left";
    public string RightAction { get; set; } = "right";
    public string UpAction { get; set; } = "up";
    public string DownAction { get; set; } = "down";

    /// <summary>Whether the arrows move the focus; when they do not, only next and previous do.</summary>
    public bool ArrowsMove { get; set; } = true;

    /// <summary>
    /// Whether left, right, next and previous move the focus; a screen that turns pages with them takes them, and
    /// up and down still move it.
    /// </summary>
    public bool SidewaysMove { get; set; } = true;

    /// <summary>Whether a new scope shows its first choice at once while the keys are in use.</summary>
    public bool AutoFocus { get; set; } = true;

    /// <summary>
    /// Where a scope's focus starts: the button ranked lowest, ties in reading order; a rank of
    /// <see cref="int.MaxValue"/> is no choice, and with none the first button in reading order has it.
    /// </summary>
    public Func<Button, int>? FirstChoice { get; set; }

    public Button? Focused { get; private set; }

    /// <summary>Whether the focus is shown: a key put it there, and its button can be pressed now.</summary>
    public bool Shown => Showing && _reachable;

    /// <summary>Whether the focus is meant to show, whether or not a button has it or can be reached now.</summary>
    public bool Showing { get; private set; }

    /// <summary>Hides the focus until the next key moves it (the game's own use of the keys, such as aiming).</summary>
    public void Hide() => Showing = false;

    /// <summary>
    /// One frame with the scope the game chose (null for none): follows the keys and the pointer and presses the
    /// focused button when asked. True when it pressed one.
    /// </summary>
    public bool Step(Transform? scope)
    {
        var input = world.Input;
        if (input.PointerDown || input.PointerPosition != _lastPointer)
        {
            _keysInUse = false;
            Showing = false;
        }
        _lastPointer = input.PointerPosition;
        if (input.AnyKeyOrButtonDown)
        {
            _keysInUse = true;
        }

        if (!ReferenceEquals(scope, _scope))
        {
            _scope = scope;
            Showing = AutoFocus && (Showing || _keysInUse);
        }
        if (Focused is not null && !IsCandidate(Focused))
        {
            Focused = null;
        }
        // A new scope, or a focused button that went away, hands the focus on to the first choice; a scope with no
        // button yet (an advert before its close button shows) keeps looking.
        bool handedOn = Showing && Focused is null;
        if (handedOn)
        {
            Focused = FirstIn();
        }

        var bindings = world.Bindings;
        bool next = SidewaysMove && bindings.Pressed(NextAction);
        bool back = SidewaysMove && (bindings.Pressed(PreviousAction) || (next && input.GetKey(Key.Shift)));
        var direction = !ArrowsMove ? Vector2.Zero
            : SidewaysMove && bindings.Pressed(LeftAction) ? -Vector2.UnitX
            : SidewaysMove && bindings.Pressed(RightAction) ? Vector2.UnitX
            : bindings.Pressed(UpAction) ? -Vector2.UnitY
            : bindings.Pressed(DownAction) ? Vector2.UnitY
            : Vector2.Zero;
        if (next || back || direction != Vector2.Zero)
        {
            if (!Showing || Focused is null || handedOn)
            {
                Focused ??= FirstIn();
                Showing = true;
            }
            else
            {
                Focused = direction != Vector2.Zero ? Toward(direction) : Cycle(back ? -1 : 1);
            }
        }

        _reachable = Showing && Focused is not null && Reachable(Focused);
        return Shown && bindings.Pressed(PressAction) && Focused!.Press();
    }

    /// <summary>Presses a button as a click on its middle would: only when the pointer could reach it there.</summary>
    public bool Press(Button button) => IsCandidate(button, scoped: false) && Reachable(button) && button.Press();

    private bool IsCandidate(Button button, bool scoped = true) =>
        !button.IsDestroyed && button.IsActiveAndEnabled && button.Interactable && CanvasGroup.AllowInteraction(button.GameObject)
        && (!scoped || (_scope is not null && IsUnder(button.Transform, _scope)));

    private static bool IsUnder(Transform transform, Transform scope)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, scope))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The scope's buttons that can take the focus, in reading order.</summary>
    private List<Candidate> Collect()
    {
        _candidates.Clear();
        if (_scope is null || _scope.GameObject.IsDestroyed)
        {
            return _candidates;
        }
        _scope.GameObject.GetComponentsInChildren(_found);
        foreach (var button in _found)
        {
            if (IsCandidate(button) && ScreenRect(button) is Rect screen)
            {
                _candidates.Add(new Candidate(button, screen));
            }
        }
        _found.Clear();
        CollectionsMarshal.AsSpan(_candidates).Sort(ReadingOrder);
        return _candidates;
    }

    private Button? FirstIn()
    {
        var candidates = Collect();
        if (candidates.Count == 0)
        {
            return null;
        }
        var best = candidates[0].Button;
        if (FirstChoice is { } rank)
        {
            int bestRank = int.MaxValue;
            foreach (var c in candidates)
            {
                int r = rank(c.Button);
                if (r < bestRank)
                {
                    bestRank = r;
                    best = c.Button;
                }
            }
        }
        return best;
    }

    private Button? Cycle(int step)
    {
        var candidates = Collect();
        if (candidates.Count == 0)
        {
            return null;
        }
        int at = IndexOfFocused(candidates);
        return candidates[at < 0 ? 0 : (at + step + candidates.Count) % candidates.Count].Button;
    }

    /// <summary>
    /// The nearest button the way the arrow points, counting sideways distance double; one less than half the
    /// focused button's size that way counts as beside it (a row a little uneven), and the focus stays where
    /// there is none.
    /// </summary>
    private Button? Toward(Vector2 direction)
    {
        var candidates = Collect();
        int at = IndexOfFocused(candidates);
        if (at < 0)
        {
            return candidates.Count > 0 ? candidates[0].Button : null;
        }
        var from = candidates[at];
        float least = MathF.Abs(Vector2.Dot(from.Screen.Size, direction)) / 2;
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in candidates)
        {
            var delta = c.Screen.Center - from.Screen.Center;
            float along = Vector2.Dot(delta, direction);
            float sideways = MathF.Abs((delta.X * direction.Y) - (delta.Y * direction.X));
            if (ReferenceEquals(c.Button, Focused) || along < least)
            {
                continue;
            }
            float score = along + (2 * sideways);
            if (score < bestScore)
            {
                bestScore = score;
                best = c.Button;
            }
        }
        return best ?? Focused;
    }

    private int IndexOfFocused(List<Candidate> candidates)
    {
        for (int i = 0; i < candidates.Count; i++)
        {
            if (ReferenceEquals(candidates[i].Button, Focused))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Whether a click on the middle of the button's picture would reach the button.</summary>
    private bool Reachable(Button button)
    {
        if (ScreenRect(button) is not Rect rect)
        {
            return false;
        }
        if (!Live.Is(_events))
        {
            _events = world.FindFirst<EventSystem>();
        }
        if (_events is null)
        {
            return false;
        }
        _hits.Clear();
        _events.RaycastAll(rect.Center, _hits);
        bool reached = _hits.Count > 0 && ReferenceEquals(EventSystem.FindHandler<IPointerClickHandler>(_hits[0].GameObject), button);
        _hits.Clear();
        return reached;
    }

    /// <summary>The screen pixels the button's picture covers (top-left origin), or null outside any canvas.</summary>
    private static Rect? ScreenRect(Button button)
    {
        if (button.Transform is not RectTransform rect || Canvas.RootOf(button.GameObject) is not { } canvas)
        {
            return null;
        }
        var local = button.TargetGraphic is Image image && ReferenceEquals(image.GameObject, button.GameObject) ? image.DrawRect() : rect.Rect;
        var m = rect.WorldMatrix;
        var a = canvas.WorldToScreen(Vector2.Transform(local.Min, m));
        var b = canvas.WorldToScreen(Vector2.Transform(local.Max, m));
        var c = canvas.WorldToScreen(Vector2.Transform(new Vector2(local.Min.X, local.Max.Y), m));
        var d = canvas.WorldToScreen(Vector2.Transform(new Vector2(local.Max.X, local.Min.Y), m));
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new Rect(min, max - min);
    }
}
