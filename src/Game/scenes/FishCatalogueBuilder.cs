using System.Numerics;
using PenguinCove.GameState;
using PenguinCove.Menus;
using Platform.Animation;
using Platform.Core;
using Platform.Rendering;
using Platform.Ui;

namespace PenguinCove.Scenes;

/// <summary>
/// The fish catalogue of the home screen, in a canvas that follows the camera so its pages live in world units:
/// "FishCatalogue" plays the opening and closing, and its "Carousel" holds the three page cards (each a "Text"
/// for the name over an "Item" for the page), the arrows either side, the fish caught so far, and the parked
/// pages, one per species and the coming-soon page last. It starts closed, under the home screen's own canvas,
/// so the input blocker and the popups stay above it.
/// </summary>
internal static class FishCatalogueBuilder
{
    public sealed record Parts(ItemsSlider Slider, Text FishTotal);

    /// <summary>The card picture's size; the pages are laid out inside it.</summary>
    public static readonly Vector2 CardSize = new(640, 820);

    /// <summary>From one card's middle to the next: the neighbours peek in from the sides.</summary>
    private const float CardSpacing = 1100f;

    private const float ArrowX = 470f;
    private const float ArrowSide = 150f;

    /// <summary>The cards and the arrows either side, with a margin: what must show across any window.</summary>
    private const float CatalogueWidth = (2 * ArrowX) + ArrowSide + 100f;

    // Inside the card: the name on its band at the top, the page below it.
    private static readonly float[] CardRows = [120, 640];
    private static readonly Vector2 ItemSize = new(580, 640);

    // Inside a page: the picture, the status line and the line about the species.
    private static readonly float[] PageRows = [330, 90, 180];
    private static readonly Vector2 PictureSize = new(460, 286);
    private static readonly Vector2 LockSize = new(150, 180);

    private const string CarouselName = "Carousel";

    public static Parts Build(World world)
    {
        var canvasObject = new GameObject(world, "FishCatalogueCanvas", rectTransform: true);
        canvasObject.AddComponent<Canvas>(c =>
        {
            c.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
            // Over the cove, under the home screen's canvas with its blocker and popups.
            c.SortOrder = 5;
        });
        var root = Widgets.Layer(world, "FishCatalogue", canvasObject.Transform);
        var carousel = Widgets.Layer(world, CarouselName, root.Transform);
        // A portrait window's camera draws back: the cards grow with the room it leaves, so their texts stay readable.
        carousel.AddComponent<GrowToFill>(g => g.Content = new Vector2(CatalogueWidth, 1080));
        // The dimmed sea behind the cards is the carousel's area: a drag anywhere on it turns the pages.
        SceneKit.AddImage(carousel, null, new Color(0.02f, 0.1f, 0.2f, 0.62f));
        var parked = Widgets.Layer(world, "InactiveItems", carousel.Transform);
        var panels = new GameObject[3];
        for (int i = 0; i < panels.Length; i++)
        {
            panels[i] = Card(world, carousel.Transform, $"Panel{i}", (i - 1) * CardSpacing);
        }
        var previous = Widgets.Button(world, carousel.Transform, ButtonOptions.Round("ButtonPrevious", UiArt.PagePrevious, ArrowSide) with
        {
            Position = new Vector2(-ArrowX, 0),
        });
        var next = Widgets.Button(world, carousel.Transform, ButtonOptions.Round("ButtonNext", UiArt.PageNext, ArrowSide) with
        {
            Position = new Vector2(ArrowX, 0),
        });
        // On the catalogue itself rather than its cards, so it keeps to the corner whatever size they grow to.
        var fishTotal = Widgets.Counter(world, root.Transform, new CounterOptions("CatalogueFishCounter", "TextFishTotal")
        {
            Icon = UiArt.Fish,
            Anchor = new Vector2(1, 1),
            Position = new Vector2(-200, -70),
        });

        var pages = SpeciesTable.All.Select((species, k) => FishPage(world, parked.Transform, k, species)).ToList();
        pages.Add(ComingSoonPage(world, parked.Transform, pages.Count));

        // Wiring and values.
        var slider = carousel.AddComponent<ItemsSlider>(s =>
        {
            s.ItemPanels = panels;
            s.Items = pages.Select(p => p.Content).ToArray();
            s.ItemSprites = pages.Select(p => world.Sprites.Get(p.Picture)).ToArray();
            s.InactiveItemsHolder = parked.Transform;
            s.ButtonNext = next;
            s.ButtonPrevious = previous;
        });
        next.OnClick.Add(slider.btnNext);
        previous.OnClick.Add(slider.btnPrevious);
        string[] springing = [.. panels.Select(p => $"{CarouselName}/{p.Name}"), $"{CarouselName}/{next.GameObject.Name}",
            $"{CarouselName}/{previous.GameObject.Name}"];
        root.AddComponent<CanvasGroup>();
        root.AddComponent<Animator>(a => a.Controller = UiAnimations.Catalogue(CarouselName, springing));
        root.AddComponent<AnimationEvents>();
        carousel.SetActive(false);
        return new Parts(slider, fishTotal);
    }

    /// <summary>One of the three physical cards: the species' name on the band at its top, and the page holder.</summary>
    private static GameObject Card(World world, Transform carousel, string name, float x)
    {
        var card = SceneKit.Rect(world, name, carousel, new Vector2(0.5f, 0.5f), new Vector2(x, 0), CardSize);
        SceneKit.AddImage(card, world.Sprites.Get(UiArt.CatalogueCard), raycastTarget: false);
        card.AddComponent<TableLayout>(t =>
        {
            t.CellsPerRow = 1;
            t.RowHeights = CardRows;
        });
        Widgets.Caption(world, card.Transform, new TextOptions("Text", "") { Size = new Vector2(540, 96), FontSize = 44 });
        SceneKit.Rect(world, "Item", card.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, ItemSize);
        return card;
    }

    private readonly record struct Page(GameObject Content, string Picture);

    /// <summary>A species' page: its picture, the status line, and the line about it.</summary>
    private static Page FishPage(World world, Transform parked, int k, Species species)
    {
        var unlocker = PageContent(world, parked, k, species.PictureA, species.About);
        unlocker.fishToUnlock = species.FishToUnlock;
        return new Page(unlocker.GameObject, species.PictureA);
    }

    private static Page ComingSoonPage(World world, Transform parked, int k)
    {
        var unlocker = PageContent(world, parked, k, UiArt.ComingSoon, "New friends are swimming this way.");
        unlocker.comingSoon = true;
        return new Page(unlocker.GameObject, UiArt.ComingSoon);
    }

    /// <summary>A page's content: the picture with the lock over it, the status line and a line below it.</summary>
    private static FishUnlocker PageContent(World world, Transform parked, int k, string picture, string line)
    {
        var content = SceneKit.Rect(world, $"Page{k + 1:00}", parked, new Vector2(0.5f, 0.5f), Vector2.Zero, ItemSize);
        content.AddComponent<TableLayout>(t =>
        {
            t.CellsPerRow = 1;
            t.RowHeights = PageRows;
            t.Spacing = new Vector2(0, 6);
        });
        var shown = SceneKit.Rect(world, "Picture", content.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, PictureSize);
        SceneKit.AddImage(shown, world.Sprites.Get(picture), raycastTarget: false).PreserveAspect = true;
        var lockRect = SceneKit.Rect(world, "Lock", shown.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, LockSize);
        var lockImage = SceneKit.AddImage(lockRect, world.Sprites.Get(UiArt.Lock), raycastTarget: false);
        lockImage.PreserveAspect = true;
        lockImage.Enabled = false;
        var status = Widgets.Caption(world, content.Transform, new TextOptions("TextStatus", "")
        {
            Size = new Vector2(570, 80),
            FontSize = 36,
            Color = Widgets.Ink,
        });
        var about = Widgets.Caption(world, content.Transform, new TextOptions("TextAbout", line)
        {
            Size = new Vector2(520, 170),
            FontSize = 34,
            Color = Widgets.Ink,
            Bold = false,
        });
        var unlocker = content.AddComponent<FishUnlocker>(u =>
        {
            u.text = status;
            u.lockImage = lockImage;
            u.objectsToHide = [shown];
            u.about = about;
        });
        content.SetActive(false);
        return unlocker;
    }
}
