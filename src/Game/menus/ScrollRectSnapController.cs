using System.Numerics;
using Platform.Core;
using Platform.Scheduling;
using Platform.Ui;

namespace PenguinCove.Menus;

/// <summary>
/// Turns a scroll view whose viewport shows one item into a one-at-a-time picker: after a drag or a fling it glides
/// to the nearest item, the item in focus is drawn larger than its neighbours as the list moves, and two arrow
/// buttons step to the previous or next item and grey out at the ends. It sits on the content, which carries a
/// grid; the content's parent carries the scroll view. The content is anchored at its viewport's middle, so its
/// position along the list is how far the list stands from its middle.
/// </summary>
public sealed class ScrollRectSnapController : Behaviour, IUpdate
{
    /// <summary>Below this speed (canvas units a second) a coasting list starts gliding to its nearest item.</summary>
    public const float GlideBelowSpeed = 100f;

    public List<float> snapPositions = new();
    public float cellSizeX = 100f;
    public float cellSizeY = 100f;
    public float spacing;
    private float currentCharCheckTemp;
    public Vector3 newLerpPosition;
    private bool lerping;

    /// <summary>The share of the way left that a glide covers each frame.</summary>
    public float lerpingSpeed = 0.25f;

    private bool holdingRect;
    public float focusedElementScale = 1f;
    public float unfocusedElementsScale = 0.8f;
    public List<GameObject> listOfCharacters = new();
    public bool horizontalList = true;
    public GameObject? backwardButton;
    public GameObject? forwardButton;
    private bool buttonPressed;
    public int currentCharacter;

    private ScrollRect scroll = null!;
    private RectTransform content = null!;

    protected override void Awake()
    {
        currentCharacter = 0;
        lerping = false;
        buttonPressed = false;
        content = GameObject.RectTransform;
        scroll = Transform.Parent!.GameObject.GetComponent<ScrollRect>()!;
        var grid = GetComponent<GridLayoutGroup>()!;
        if (grid.CellSize != Vector2.Zero)
        {
            cellSizeX = grid.CellSize.X;
            cellSizeY = grid.CellSize.Y;
        }
        else
        {
            grid.CellSize = new Vector2(cellSizeX, cellSizeY);
        }
        ((RectTransform)Transform.Parent!).SizeDelta = new Vector2(cellSizeX, cellSizeY);
        if (horizontalList)
        {
            scroll.Horizontal = true;
            scroll.Vertical = false;
            if (grid.Spacing == Vector2.Zero)
            {
                grid.Spacing = new Vector2(spacing, 0);
            }
            else if (grid.Spacing.X != 0)
            {
                spacing = grid.Spacing.X;
            }
            grid.StartAxis = GridAxis.Vertical;
            grid.Constraint = GridConstraint.FixedRowCount;
        }
        else
        {
            scroll.Horizontal = false;
            scroll.Vertical = true;
            if (grid.Spacing == Vector2.Zero)
            {
                grid.Spacing = new Vector2(0, spacing);
            }
            else if (grid.Spacing.Y != 0)
            {
                spacing = grid.Spacing.Y;
            }
            grid.StartAxis = GridAxis.Horizontal;
            grid.Constraint = GridConstraint.FixedColumnCount;
        }
        grid.ConstraintCount = 1;
        currentCharCheckTemp = (Cell + spacing) / 2;
        snapPositions = new List<float>();
        listOfCharacters.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            listOfCharacters.Add(Transform.GetChild(i).GameObject);
        }
        int n = listOfCharacters.Count;
        float length = (Cell * n) + (spacing * (n - 1));
        content.SizeDelta = horizontalList ? new Vector2(length, cellSizeY) : new Vector2(cellSizeX, length);
        float snap = (length / 2) - (Cell / 2);
        for (int k = 0; k < n; k++)
        {
            snapPositions.Add(snap);
            snap -= Step;
        }
        for (int i = 0; i < n; i++)
        {
            float scale = i == 0 ? focusedElementScale : unfocusedElementsScale;
            listOfCharacters[i].Transform.LocalScale = new Vector3(scale, scale, 1);
        }
        // The first item in the middle.
        content.Anchor = new Vector2(0.5f, 0.5f);
        content.Pivot = new Vector2(0.5f, 0.5f);
        content.AnchoredPosition = horizontalList ? new Vector2(RestPosition(0), 0) : new Vector2(0, RestPosition(0));
    }

    private float Cell => horizontalList ? cellSizeX : cellSizeY;

    private float Step => Cell + spacing;

    /// <summary>The content's place along the list.</summary>
    private float Position => horizontalList ? content.AnchoredPosition.X : content.AnchoredPosition.Y;

    /// <summary>The content's place that centres item i; a vertical list runs the other way along its axis.</summary>
    public float RestPosition(int item) => snapPositions[horizontalList ? item : snapPositions.Count - 1 - item];

    public void Update()
    {
        var input = Input;
        if ((input.PointerDown || input.PointerHeld) && !buttonPressed)
        {
            holdingRect = true;
            SetCurrentCharacter();
            newLerpPosition = new Vector3(content.AnchoredPosition, 0);
        }
        if (input.PointerUp)
        {
            holdingRect = false;
        }
        if (!lerping && !holdingRect)
        {
            float speed = horizontalList ? scroll.Velocity.X : scroll.Velocity.Y;
            if (float.IsFinite(speed) && MathF.Abs(speed) < GlideBelowSpeed)
            {
                SetLerpPositionToClosestSnapPoint();
            }
            else
            {
                SetCurrentCharacter();
            }
        }
        else
        {
            SetCurrentCharacter();
        }
        ScaleAroundFocus();
        if (lerping)
        {
            Glide();
        }
        UpdateArrows();
    }

    /// <summary>The item in focus and its neighbours grow from the unfocused scale as they near the middle.</summary>
    private void ScaleAroundFocus()
    {
        float step = Step;
        for (int i = Math.Max(0, currentCharacter - 1); i <= Math.Min(listOfCharacters.Count - 1, currentCharacter + 1); i++)
        {
            float distance = MathF.Abs(Position - RestPosition(i));
            float a = MathF.Max(unfocusedElementsScale,
                MathF.Abs((distance * (focusedElementScale - unfocusedElementsScale) / step) - focusedElementScale));
            listOfCharacters[i].Transform.LocalScale = new Vector3(a, a, 1);
        }
    }

    private void Glide()
    {
        var target = new Vector2(newLerpPosition.X, newLerpPosition.Y);
        var position = Vector2.Lerp(content.AnchoredPosition, target, lerpingSpeed);
        if (Vector2.Distance(position, target) < 1f)
        {
            position = target;
            scroll.Velocity = Vector2.Zero;
            lerping = false;
            for (int i = 0; i < listOfCharacters.Count; i++)
            {
                if (i != currentCharacter)
                {
                    listOfCharacters[i].Transform.LocalScale = new Vector3(unfocusedElementsScale, unfocusedElementsScale, 1);
                }
            }
        }
        content.AnchoredPosition = position;
    }

    private void UpdateArrows()
    {
        int last = snapPositions.Count - 1;
        float p = Position;
        bool pastLast = p > snapPositions[last] + (spacing / 2);
        bool beforeFirst = p < snapPositions[0] - (spacing / 2);
        SetButton(horizontalList ? forwardButton : backwardButton, pastLast);
        SetButton(horizontalList ? backwardButton : forwardButton, beforeFirst);
    }

    private void SetButton(GameObject? button, bool active)
    {
        if (button is null)
        {
            return;
        }
        if (active)
        {
            SetButtonActive(button);
        }
        else
        {
            SetButtonInactive(button);
        }
    }

    /// <summary>The item whose stretch of the list holds the content's place, or -1 past either end.</summary>
    private int FindIndex()
    {
        float p = Position;
        float h = currentCharCheckTemp;
        for (int k = 0; k < snapPositions.Count; k++)
        {
            if (snapPositions[k] - h - 1 < p && p <= snapPositions[k] + h)
            {
                return k;
            }
        }
        return -1;
    }

    public void SetLerpPositionToClosestSnapPoint()
    {
        int k = FindIndex();
        if (k < 0)
        {
            return;
        }
        newLerpPosition = horizontalList ? new Vector3(snapPositions[k], 0, 0) : new Vector3(0, snapPositions[k], 0);
        lerping = true;
        currentCharacter = horizontalList ? k : snapPositions.Count - 1 - k;
    }

    public void SetCurrentCharacter()
    {
        int k = FindIndex();
        if (k >= 0)
        {
            currentCharacter = horizontalList ? k : snapPositions.Count - 1 - k;
        }
    }

    public void ForwardButtonPressed()
    {
        if (currentCharacter >= listOfCharacters.Count - 1 || buttonPressed)
        {
            return;
        }
        StepTo(currentCharacter + 1);
    }

    public void BackwardButtonPressed()
    {
        if (currentCharacter - 1 < 0 || buttonPressed)
        {
            return;
        }
        StepTo(currentCharacter - 1);
    }

    private void StepTo(int item)
    {
        buttonPressed = true;
        currentCharacter = item;
        var at = content.AnchoredPosition;
        newLerpPosition = horizontalList ? new Vector3(RestPosition(item), at.Y, 0) : new Vector3(at.X, RestPosition(item), 0);
        lerping = true;
        StartRoutine(nameof(ButtonPressed), ButtonPressed());
    }

    public IEnumerator<Wait> ButtonPressed()
    {
        yield return Wait.ForSeconds(0.4f);
        buttonPressed = false;
    }

    public void SetButtonActive(GameObject button)
    {
        if (button.GetComponent<Image>() is { } image)
        {
            image.Color = Platform.Rendering.Color.White;
        }
        if (button.GetComponent<Button>() is { } b)
        {
            b.Interactable = true;
        }
    }

    public void SetButtonInactive(GameObject button)
    {
        if (button.GetComponent<Image>() is { } image)
        {
            image.Color = new Platform.Rendering.Color(1, 1, 1, 0.3f);
        }
        if (button.GetComponent<Button>() is { } b)
        {
            b.Interactable = false;
        }
    }

    /// <summary>Whether the list is gliding to an item (for tests and dumps).</summary>
    internal bool IsGliding => lerping;
}
