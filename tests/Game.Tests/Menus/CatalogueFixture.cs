using System.Numerics;
using PenguinCove.GameState;
using PenguinCove.Menus;
using PenguinCove.Scenes;
using Platform.Storage;

namespace Game.Tests.Menus;

/// <summary>The home screen with its fish catalogue open, and drags across it in screen pixels.</summary>
internal sealed class CatalogueFixture : GameFixture
{
    public CatalogueFixture(int fishCaught = 0, int startPage = 1, float dpi = 96)
        : base(SceneNames.Home, seedStore: store => store.SetInt(GameData.KeyTotalFish, fishCaught))
    {
        World.Screen.Resize(World.Screen.Width, World.Screen.Height, dpi);
        ItemsSlider.ActiveItemNo = startPage;
        Step();
        Open();
    }

    public HomeScene Home => HomeScene.Instance!;

    public ItemsSlider Slider => Home.fishCatalogue;

    public static int Page => ItemsSlider.ActiveItemNo;

    /// <summary>Opens the catalogue and waits until its pages are set up and input is free.</summary>
    public void Open()
    {
        Home.ButtonShowFishCatalogue();
        RunFor(1.3);
    }

    public void Close()
    {
        Home.ButtonHideFishCatalogue();
        RunFor(0.8);
    }

    /// <summary>World x of the card showing each page, by page number.</summary>
    public float CardX(int page) => Slider.Items[page - 1].Transform.Position.X;

    public Vector2 Middle => new(World.Screen.Width / 2f, World.Screen.Height * 0.55f);

    public float PixelsPerUnit => World.MainCamera!.PixelsPerUnit;

    /// <summary>
    /// Presses in the middle, moves the pointer by the pixels given, one step a frame, and lets go without a further
    /// move; the last step's pace is what a release carries on with.
    /// </summary>
    public void Drag(params float[] stepsPixels)
    {
        var at = Middle;
        World.Input.PressPointer(at);
        Step();
        foreach (float dx in stepsPixels)
        {
            at.X += dx;
            World.Input.MovePointer(at);
            Step();
        }
        World.Input.ReleasePointer(at);
        Step();
    }

    /// <summary>A drag of that many world units, in even steps of the pace given (units a frame).</summary>
    public void DragUnits(float units, float unitsPerFrame)
    {
        int steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(units / unitsPerFrame)));
        // The first step carries the pointer past the drag threshold, which moves nothing.
        float threshold = World.FindFirst<Platform.Ui.EventSystem>()!.PixelDragThreshold + 1;
        var pixels = new List<float> { MathF.Sign(units) * threshold };
        pixels.AddRange(Enumerable.Repeat(units / steps * PixelsPerUnit, steps));
        Drag([.. pixels]);
    }
}
