using System.Numerics;
using PenguinCove.Menus;
using Platform.Animation;
using Platform.Core;
using Platform.Rendering;
using Platform.Ui;

namespace PenguinCove.Scenes;

/// <summary>
/// Builds a popup from the same parts every time: a dimmed backdrop over the whole window, the panel with its
/// title, the content, and a row of buttons along the panel's foot; its <see cref="Menu"/> springs it open and
/// shut. The content and the buttons are laid out by tables (<see cref="TableLayout"/>): a popup names its
/// pieces, their order and the table's columns, never their places. The popup starts switched off; the popup
/// framework shows it.
/// </summary>
internal static class PopupBuilder
{
    private const float ButtonGap = 36f;

    /// <summary>The parts of one popup, for the caller to fill.</summary>
    public sealed record Parts(GameObject Root, Text Header, Transform Content, Transform Buttons);

    /// <summary>The panel picture's size: its parts are laid out as fractions of it.</summary>
    public static readonly Vector2 PanelPixels = new(1100, 760);

    private static readonly Vector2 RibbonPixels = new(820, 170);

    /// <summary>What every popup shows (at its largest), for the splash to have them ready.</summary>
    public static IEnumerable<(string Picture, Vector2 Size)> Pictures() => [(UiArt.Panel, PanelPixels), (UiArt.Ribbon, RibbonPixels)];

    /// <summary>
    /// "PopUps/NAME/AnimationHolder/Body" with the title ribbon "HeaderHolder/TextHeader" across its top edge, the
    /// "ContentHolder" over the panel's light well, and the "ButtonsHolder" row on its tray at the foot. The root is
    /// the framework's 100×100 box in the centre, so everything is laid out around the centre.
    /// </summary>
    public static Parts Build(World world, Transform popUps, string name, string title, float scale = 1f)
    {
        var panelSize = PanelPixels * scale;
        var root = SceneKit.Rect(world, name, popUps, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        var backdrop = SceneKit.Rect(world, "Backdrop", root.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(8000, 8000));
        // It catches the touches meant for what lies behind the popup.
        SceneKit.AddImage(backdrop, null, new Color(0.02f, 0.08f, 0.16f, 0.62f));

        var holder = SceneKit.Rect(world, "AnimationHolder", root.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, panelSize);
        var body = SceneKit.Rect(world, "Body", holder.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, panelSize);
        SceneKit.AddImage(body, world.Sprites.Get(UiArt.Panel));

        // In the panel picture the well spans 150 to 570 pixels from the top and the tray 600 to 752.
        var content = SceneKit.Rect(world, "ContentHolder", body.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 20) * scale,
            new Vector2(988, 420) * scale);
        var buttons = SceneKit.Rect(world, "ButtonsHolder", body.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -296) * scale,
            new Vector2(1000, 150) * scale);
        buttons.AddComponent<TableLayout>(t => t.Spacing = new Vector2(ButtonGap, 0));

        var ribbonSize = RibbonPixels * scale;
        var header = SceneKit.Rect(world, "HeaderHolder", body.Transform, new Vector2(0.5f, 1f), new Vector2(0, 10 * scale), ribbonSize);
        SceneKit.AddImage(header, world.Sprites.Get(UiArt.Ribbon), raycastTarget: false);
        // The ribbon's face, where the title goes, lies between its tails and a little above its middle.
        var headerText = Widgets.Caption(world, header.Transform, new TextOptions("TextHeader", title)
        {
            Position = new Vector2(0, 8) * scale,
            Size = new Vector2(560, 84) * scale,
            FontSize = 56 * scale,
        });
        // A title can come from elsewhere (the save's notices): a long one is drawn smaller, on the ribbon's face.
        headerText.ShrinkToFit = true;
        headerText.Wrap = false;

        root.AddComponent<CanvasGroup>();
        root.AddComponent<Animator>(a => a.Controller = UiAnimations.Popup);
        root.AddComponent<Menu>();
        root.SetActive(false);
        return new Parts(root, headerText, content.Transform, buttons.Transform);
    }

    /// <summary>
    /// Lays the content out as a table of the given column widths (a width of 0 fits its widest piece), the
    /// pieces taking its cells in the order they are added, unless a piece names its own with a <see cref="TableCell"/>.
    /// </summary>
    public static TableLayout LayOut(Parts popup, float[] columnWidths, Vector2 spacing = default) =>
        popup.Content.GameObject.AddComponent<TableLayout>(t =>
        {
            t.ColumnWidths = columnWidths;
            t.Spacing = spacing;
        });

    /// <summary>A picture among the content, in the next cell of its table, nudged from the cell's middle if it looks better so.</summary>
    public static GameObject Picture(World world, Parts popup, string name, string picture, Vector2 size, Vector2 nudge = default)
    {
        var piece = SceneKit.Rect(world, name, popup.Content, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        SceneKit.AddImage(piece, world.Sprites.Get(picture), raycastTarget: false).PreserveAspect = true;
        if (nudge != Vector2.Zero)
        {
            Cell(piece, nudge);
        }
        return piece;
    }

    /// <summary>Nudges a piece from the middle of its cell (a picture whose visible middle is off its own).</summary>
    public static TableCell Cell(GameObject piece, Vector2 nudge) => piece.AddComponent<TableCell>(c => c.Offset = nudge);

    /// <summary>"ContentHolder/TextBG/TextMessage": the popup's message, on a soft band of its own, in the next cell.</summary>
    public static Text Message(World world, Parts popup, string message, Vector2 size)
    {
        var band = SceneKit.Rect(world, "TextBG", popup.Content, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        return Widgets.Caption(world, band.Transform, new TextOptions("TextMessage", message)
        {
            Size = size - new Vector2(40, 20),
            FontSize = 42,
            Color = Widgets.Ink,
            Bold = false,
        });
    }

    /// <summary>Adds a button to the row along the panel's foot; the row stays centred as it grows.</summary>
    public static Button AddButton(World world, Parts popup, ButtonOptions options) => Widgets.Button(world, popup.Buttons, options);

    /// <summary>
    /// "PopUps/PopUpMessage": the general message popup that <see cref="MenuManager.ShowPopUpMessage"/> fills, closed
    /// by its one button.
    /// </summary>
    public static GameObject MessagePopup(World world, Transform popUps, MenuManager menus)
    {
        var popup = Build(world, popUps, "PopUpMessage", "", 0.8f);
        LayOut(popup, [0]);
        Message(world, popup, "", new Vector2(740, 300));
        var close = AddButton(world, popup, ButtonOptions.Wide("ButtonClose", "OK", new Vector2(300, 110)));
        close.OnClick.Add(() =>
        {
            menus.ClosePopUpMenu(popup.Root);
            menus.btnClicked_PlaySound();
        });
        return popup.Root;
    }
}
