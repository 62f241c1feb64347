using System.Numerics;
using Platform.Art;
using Platform.Core;

namespace Platform.Tests.Scenes;

/// <summary>Each load hands the backend the pictures of the scene now loaded, sized for the screen of now.</summary>
public class KeptPictureListTests
{
    private sealed class RecordingPictures : IPictureStatus
    {
        public List<IReadOnlyList<PictureToKeep>> Lists { get; } = [];

        public float Progress => 1;

        public bool IsReady(Sprite sprite) => true;

        public void Keep(IReadOnlyList<PictureToKeep> pictures) => Lists.Add(pictures.ToArray());

        public bool KeptReady => true;
    }

    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(960, 540, 0.5f)]
    // A portrait window scales as the reference turned on its side; a wide one fits its height.
    [InlineData(540, 960, 0.5f)]
    [InlineData(1920, 540, 0.5f)]
    public void A_scene_that_names_its_pictures_keeps_them_in_screen_units_and_one_that_does_not_keeps_none(int width, int height, float scale)
    {
        using var world = TestWorld.Create();
        var pictures = new RecordingPictures();
        world.Pictures = pictures;
        world.Screen.Resize(width, height, 96);
        var circle = world.Sprites.Add("circle", () => new MemoryStream("<svg width=\"10\" height=\"10\"/>"u8.ToArray()));
        world.Scenes.Register("Level", _ => { }, _ => [("circle", new Vector2(200, 100))]);
        world.Scenes.Register("Between", _ => { });

        world.Scenes.Load("Level");
        world.Scenes.Load("Between");

        Assert.Equal(2, pictures.Lists.Count);
        Assert.Equal([new PictureToKeep(circle, new Vector2(200, 100) * scale)], pictures.Lists[0]);
        Assert.Empty(pictures.Lists[1]);
    }
}
