using System.Numerics;
using PenguinCove.Audio;
using PenguinCove.GameState;
using Platform.Art;
using Platform.Core;
using Platform.Scheduling;
using Platform.Ui;

namespace PenguinCove.Menus;

/// <summary>
/// The fish catalogue's endless ring of pages on three panels, in world units: the centre panel shows the page
/// and its neighbours hold the pages either side, so a turn refills only the panel that leaves and rotates the
/// order. Pages turn by the next and previous buttons and their keys, by a drag, and by a fling that glides,
/// slows and turns the page or springs back.
/// </summary>
public sealed class ItemsSlider : Behaviour, IUpdate, IFixedUpdate, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    /// <summary>The page shown, 1 to the number of pages; kept for the run, so the catalogue reopens where it was.</summary>
    public static int ActiveItemNo = 1;

    /// <summary>Left, centre (the page shown) and right; the order rotates as pages turn.</summary>
    public GameObject[] ItemPanels = [];

    /// <summary>One per page; only the count is read.</summary>
    public Sprite[] ItemSprites = [];

    /// <summary>The page contents: page p shows the one at index p − 1.</summary>
    public GameObject[] Items = [];

    public Vector3 HidePosition = new(20, 20, 0);
    public Transform InactiveItemsHolder = null!;

    /// <summary>The buttons the page keys press, so the keys turn pages exactly when a click could.</summary>
    public Button? ButtonNext;
    public Button? ButtonPrevious;

    private readonly float inchToCm = 2.54f;
    private readonly float dragThresholdCM = 0.5f;
    private readonly float speedLimit = 2f;
    private readonly float nextItemTresholdX = 1f;
    private CanvasGroup? BlockAll;
    private EventSystem? eventSystem;
    private bool bEnableDrag = true;
    private bool bDrag;
    private bool bInertia;
    private float x;
    private float y;
    private float speedX;
    private float prevX;
    private Vector3 diffPos;
    private Vector3 startPos;
    private Vector3 dist1;
    private Vector3 dist3;
    private Vector3 ActiveItemPosition;
    private float itemDistanceX;
    private Transform? pomItemHolder;

    private int PageCount => ItemSprites.Length;

    private Transform Centre => ItemPanels[1].Transform;

    protected override void OnEnable()
    {
        BlockAll = World.Find("BlockAll")?.GetComponent<CanvasGroup>();
        eventSystem ??= World.Find("EventSystem")?.GetComponent<EventSystem>();
        SetDragThreshold();
        StartRoutine(nameof(Init), Init());
    }

    /// <summary>Half a centimetre of pointer travel on this screen, in whole pixels, before a press becomes a drag.</summary>
    public void SetDragThreshold()
    {
        eventSystem?.PixelDragThreshold = (int)(dragThresholdCM * World.Screen.Dpi / inchToCm);
    }

    public IEnumerator<Wait> Init()
    {
        // Closing the catalogue stops a glide or a snap where it was: start this visit at rest, the pages filled
        // at once so the opening shows them.
        bDrag = false;
        bInertia = false;
        bEnableDrag = true;
        SetItems();
        yield return Wait.ForSeconds(0.2f);
        ActiveItemPosition = Transform.Position;
        itemDistanceX = ItemPanels[2].Transform.Position.X - ItemPanels[1].Transform.Position.X;
        dist1 = new Vector3(itemDistanceX, 0, 0);
        dist3 = new Vector3(3 * itemDistanceX, 0, 0);
        var centre = Centre.Position;
        startPos = new Vector3(0, centre.Y, centre.Z);
        Centre.Position = startPos;
        LayOutSides();
    }

    /// <summary>The page shown and its two neighbours, in the panels' order.</summary>
    public void SetItems()
    {
        Fill(ItemPanels[0], Before(ActiveItemNo));
        Fill(ItemPanels[1], ActiveItemNo - 1);
        Fill(ItemPanels[2], After(ActiveItemNo));
    }

    public void ChangeNext()
    {
        ActiveItemNo = ActiveItemNo >= PageCount ? 1 : ActiveItemNo + 1;
        Fill(ItemPanels[0], After(ActiveItemNo));
        (ItemPanels[0], ItemPanels[1], ItemPanels[2]) = (ItemPanels[1], ItemPanels[2], ItemPanels[0]);
        StartRoutine(nameof(SnapToPosition), SnapToPosition());
        SoundManager.Instance?.Play_ButtonClick();
    }

    public void ChangePrevious()
    {
        ActiveItemNo = ActiveItemNo <= 1 ? PageCount : ActiveItemNo - 1;
        Fill(ItemPanels[2], Before(ActiveItemNo));
        (ItemPanels[0], ItemPanels[1], ItemPanels[2]) = (ItemPanels[2], ItemPanels[0], ItemPanels[1]);
        StartRoutine(nameof(SnapToPosition), SnapToPosition());
        SoundManager.Instance?.Play_ButtonClick();
    }

    /// <summary>A glide past the threshold: left of the middle turns to the next page, right of it to the previous.</summary>
    public void ChangeRoom()
    {
        if (Centre.Position.X < -nextItemTresholdX)
        {
            ChangeNext();
        }
        else
        {
            ChangePrevious();
        }
        SwitchPlace();
    }

    /// <summary>
    /// The wrap after a turn: a panel beyond the right slot moves three slots left, one at or beyond two slots
    /// left of the middle three slots right.
    /// </summary>
    public void SwitchPlace()
    {
        foreach (var panel in ItemPanels)
        {
            if (panel.Transform.Position.X < itemDistanceX)
            {
                panel.Transform.Position += dist3;
            }
        }
        foreach (var panel in ItemPanels)
        {
            if (panel.Transform.Position.X > itemDistanceX)
            {
                panel.Transform.Position -= dist3;
            }
        }
    }

    public void btnNext()
    {
        ChangeNext();
        BlockFor(0.7f);
    }

    public void btnPrevious()
    {
        ChangePrevious();
        BlockFor(0.7f);
    }

    private void BlockFor(float seconds)
    {
        BlockAll?.BlocksRaycasts = true;
        StartRoutine(nameof(SetBlockAll), SetBlockAll(seconds, false));
        SoundManager.Instance?.Play_ButtonClick();
    }

    /// <summary>The carousel's own release of the blocker; it leaves the blocker's pending changes alone.</summary>
    public IEnumerator<Wait> SetBlockAll(float time, bool blockRays)
    {
        if (!Live.Is(BlockAll))
        {
            BlockAll = World.Find("BlockAll")?.GetComponent<CanvasGroup>();
        }
        yield return Wait.ForSeconds(time);
        BlockAll?.BlocksRaycasts = blockRays;
    }

    /// <summary>Slides the centre panel back to rest over 19 fixed steps; drags wait until it is there.</summary>
    public IEnumerator<Wait> SnapToPosition()
    {
        bEnableDrag = false;
        float t = 0;
        do
        {
            t += 0.06f;
            yield return Wait.FixedStep;
            Centre.Position = Vector3.Lerp(Centre.Position, startPos, MathF.Min(t, 1f));
            LayOutSides();
        }
        while (t < 1.1f);
        bEnableDrag = true;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (MenuManager.activeMenu != "" || !bEnableDrag)
        {
            return;
        }
        bDrag = true;
        diffPos = Centre.Position - PointerWorld(e.Position, 0);
        diffPos.Z = 0;
        prevX = Centre.Position.X;
    }

    public void OnDrag(PointerEventData e)
    {
        if (MenuManager.activeMenu != "" || !bEnableDrag || !bDrag)
        {
            return;
        }
        prevX = Centre.Position.X;
        FollowPointer(e.Position);
        // The first and last pages let go of a drag a unit past the middle, and glide from there.
        float centreX = Centre.Position.X;
        if ((ActiveItemNo == 1 && centreX > 1) || (ActiveItemNo == PageCount && centreX < -1))
        {
            bDrag = false;
            bInertia = true;
        }
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!bEnableDrag || !bDrag)
        {
            return;
        }
        FollowPointer(e.Position);
        speedX = Math.Clamp(Centre.Position.X - prevX, -speedLimit, speedLimit);
        bDrag = false;
        bInertia = true;
    }

    public void OnPointerClick(PointerEventData e)
    {
    }

    public void FixedUpdate()
    {
        if (!bInertia)
        {
            return;
        }
        speedX *= 0.8f;
        if (speedX is > -0.05f and < 0.05f)
        {
            speedX = 0;
            bInertia = false;
        }
        Centre.Position += new Vector3(speedX, 0, 0);
        LayOutSides();
        float centreX = Centre.Position.X;
        if (centreX < -nextItemTresholdX || centreX > nextItemTresholdX)
        {
            bInertia = false;
            ChangeRoom();
        }
        else if (!bInertia)
        {
            StartRoutine(nameof(SnapToPosition), SnapToPosition());
        }
    }

    /// <summary>The page keys press the arrow buttons, so they turn pages only when a click on them could.</summary>
    public void Update()
    {
        var bindings = World.Bindings;
        bool shift = Input.GetKey(Platform.Input.Key.Shift);
        bool next = bindings.Pressed(GameBindings.Right) || (bindings.Pressed(GameBindings.Next) && !shift);
        bool previous = bindings.Pressed(GameBindings.Left) || bindings.Pressed(GameBindings.Previous)
            || (bindings.Pressed(GameBindings.Next) && shift);
        var button = next ? ButtonNext : previous ? ButtonPrevious : null;
        if (button is not null)
        {
            MenuFocus.Instance?.Navigator.Press(button);
        }
    }

    private void FollowPointer(Vector2 screen)
    {
        (x, y) = (screen.X, screen.Y);
        var world = PointerWorld(new Vector2(x, y), 100) + diffPos;
        Centre.Position = new Vector3(world.X, ActiveItemPosition.Y, ActiveItemPosition.Z);
        LayOutSides();
    }

    private Vector3 PointerWorld(Vector2 screen, float depth) => World.MainCamera?.ScreenToWorld(screen, depth) ?? Vector3.Zero;

    /// <summary>The side panels one spacing either side of the centre one.</summary>
    private void LayOutSides()
    {
        var centre = Centre.Position;
        ItemPanels[0].Transform.Position = centre - dist1;
        ItemPanels[2].Transform.Position = centre + dist1;
    }

    private int Before(int page) => page == 1 ? PageCount - 1 : page - 2;

    private int After(int page) => page == PageCount ? 0 : page;

    /// <summary>Puts page content k into the panel, parking what it held, and names the page's species.</summary>
    private void Fill(GameObject panel, int k)
    {
        pomItemHolder = panel.Transform.Find("Item")!;
        if (pomItemHolder.ChildCount > 0)
        {
            var held = pomItemHolder.GetChild(0);
            held.Position = HidePosition;
            held.GameObject.SetActive(false);
            held.SetParent(InactiveItemsHolder, worldPositionStays: true);
        }
        var item = Items[k];
        item.SetActive(true);
        item.Transform.SetParent(pomItemHolder, worldPositionStays: false);
        item.Transform.LocalPosition = Vector3.Zero;
        var name = panel.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;
        name.Value = k < GameData.ItemsDataList.Count ? GameData.ItemsDataList[k].name : "";
    }
}
