using System.Numerics;
using Platform.Core;
using Platform.Ui;

namespace PenguinCove.Scenes;

/// <summary>The fishing scene's heads-up display: fish caught, this level's coins and the coin balance.</summary>
internal static class Hud
{
    public readonly record struct Texts(Text FishCount, Text LevelCoins, Text Balance);

    public static Texts Build(World world)
    {
        var canvasObject = new GameObject(world, "Canvas", rectTransform: true);
        canvasObject.AddComponent<Canvas>(c =>
        {
            c.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
            c.SortOrder = 10;
        });
        var hud = SceneKit.Rect(world, "HUD", canvasObject.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        hud.RectTransform.Stretch();

        var topLeft = new Vector2(0, 1);
        var fish = SceneKit.Counter(world, "FishCounter", hud.Transform, topLeft, new Vector2(190, -70), "icon-fish", "FishCount");
        var coins = SceneKit.Counter(world, "CoinCounter", hud.Transform, topLeft, new Vector2(510, -70), "icon-coin", "GameCoins");
        var balance = SceneKit.Counter(world, "BalanceCounter", hud.Transform, new Vector2(1, 1), new Vector2(-190, -70), "icon-coin", "TxtCoins");
        return new Texts(fish, coins, balance);
    }
}
