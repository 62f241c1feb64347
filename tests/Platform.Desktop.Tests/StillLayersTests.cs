/*
 * Plays made-up frames through StillLayers.Plan and checks which commands it takes from the kept
 * picture and which it composes again around it. Plan compares a frame with those before it, so
 * each test calls it repeatedly on one instance and reads IsStill and IsRedrawn after the last
 * call. Play does this for frames with at most one moving command; the last test runs its own loop
 * to change commands at set frames and note when the picture is remade.
 */
using System.Numerics;
using Platform.Desktop.Rendering;
using Platform.Rendering;

namespace Platform.Desktop.Tests;

/// <summary>Which commands a frame draws from the still picture, and which it must compose again around them.</summary>
public sealed class StillLayersTests
{
    /// <summary>
    /// The backdrops below have exactly this size, and the share of it that a quad covers decides
    /// some of the cases.
    /// </summary>
    private static readonly Vector2 Screen = new(200, 100);

    private static DrawCommand Quad(float x, float y, float w, float h) =>
        new() { Kind = DrawKind.Quad, Position = new(x, y), Size = new(w, h), Color = Color.White };

    /// <summary>
    /// Text with markup reading turned on and a box of 40 by 10. Whether the text really contains
    /// markup decides if that box can be relied on.
    /// </summary>
    private static DrawCommand Label(string text, float x, float y) =>
        new() { Kind = DrawKind.Text, Text = text, RichText = true, Wrap = true, FontSize = 4, Position = new(x, y), Size = new(40, 10), Color = Color.White };

    private static DrawCommand Clip(bool push) => new() { Kind = push ? DrawKind.PushClip : DrawKind.PopClip, ClipRect = new(Vector2.Zero, Screen) };

    /// <summary>
    /// Gives the same answer for each command, so in these tests a frame differs from the last just
    /// by what the test changes in its commands.
    /// </summary>
    private static ulong Ready(in DrawCommand cmd) => 1;

    /// <summary>Plays the frames (the one thing that moves shifts a pixel each frame) and returns the last one's use.</summary>
    private static StillLayers.Use Play(StillLayers still, DrawCommand[] frame, int moving, int frames)
    {
        var use = StillLayers.Use.None;
        for (int f = 0; f < frames; f++)
        {
            if (moving >= 0)
            {
                // Goes one pixel right on even frames and back on odd ones, so it changes each
                // frame yet never strays from its place and its overlaps stay the same. The
                // caller's array is changed in place.
                frame[moving].Position.X += f % 2 == 0 ? 1 : -1;
            }
            use = still.Plan(frame, Color.Black, Screen, Ready);
        }
        return use;
    }

    /// <summary>
    /// What decides is whether the moving quad overlaps a still one drawn after it. Under the
    /// layer, an 80 by 60 mover costs too much to compose again and keeps the layer out, while a 10
    /// by 10 one is redrawn with it. A mover drawn after the layer, or beside it, changes nothing.
    /// The plain label covers (10, 10) to (50, 20), clear of the mover at x = 120; with markup its
    /// reach is unknown, so it and the quad after it must wait.
    /// </summary>
    public static TheoryData<string, DrawCommand[], int, bool[], bool[]> Frames => new()
    {
        // frame, the index that moves (-1: none) -> drawn from the picture, redrawn
        { "a layer over the backdrop", [Quad(0, 0, 200, 100), Quad(20, 20, 100, 50)], -1, [true, true], [false, false] },
        { "a large thing moving under the layer keeps it out (and the backdrop alone is not worth a picture)",
            [Quad(0, 0, 200, 100), Quad(30, 30, 80, 60), Quad(20, 20, 100, 50)], 1, [false, false, false], [false, false, false] },
        { "a small thing moving under the layer is composed again", [Quad(0, 0, 200, 100), Quad(40, 40, 10, 10), Quad(20, 20, 100, 50)], 1,
            [true, false, true], [false, true, false] },
        { "a thing moving elsewhere leaves the layer alone", [Quad(0, 0, 200, 100), Quad(150, 10, 30, 30), Quad(20, 20, 100, 50)], 1,
            [true, false, true], [false, false, false] },
        { "a thing moving over the layer is simply drawn after it", [Quad(0, 0, 200, 100), Quad(20, 20, 100, 50), Quad(30, 30, 80, 60)], 2,
            [true, true, false], [false, false, false] },
        { "a text without markup stands for its own box, so a layer elsewhere after it still joins",
            [Quad(0, 0, 200, 100), Quad(120, 10, 70, 70), Label("12", 10, 10), Quad(20, 60, 50, 30)], 1,
            [true, false, true, true], [false, false, false, false] },
        { "a text with markup may draw anywhere: what comes after it waits",
            [Quad(0, 0, 200, 100), Quad(120, 10, 70, 70), Label("<b>12</b>", 10, 10), Quad(20, 60, 50, 30)], 1,
            [false, false, false, false], [false, false, false, false] },
        { "nothing inside a clip", [Quad(0, 0, 200, 100), Clip(true), Quad(20, 20, 100, 50), Clip(false)], -1,
            [false, false, false, false], [false, false, false, false] },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Still_layers_are_drawn_from_the_picture_only_where_the_order_of_drawing_holds(string what, DrawCommand[] frame, int moving,
        bool[] fromPicture, bool[] redrawn)
    {
        var still = new StillLayers();
        // Two frames more than a command must stand still, enough for the picture to be made and
        // then used.
        Play(still, frame, moving, StillLayers.StillFrames + 2);
        var got = (Enumerable.Range(0, frame.Length).Select(still.IsStill).ToArray(), Enumerable.Range(0, frame.Length).Select(still.IsRedrawn).ToArray());
        Assert.True(got.Item1.SequenceEqual(fromPicture) && got.Item2.SequenceEqual(redrawn),
            $"{what}: from the picture {string.Join(",", got.Item1)}, redrawn {string.Join(",", got.Item2)}");
    }

    [Fact]
    public void The_picture_is_remade_when_what_stands_still_changes_but_never_sooner_than_its_interval()
    {
        var still = new StillLayers();
        DrawCommand[] frame = [Quad(0, 0, 200, 100), Quad(20, 20, 100, 50), Quad(150, 10, 30, 30)];
        // Frame numbers of the two changes: the small quad moves one pixel once, and later the
        // layer changes colour. Each makes the picture out of date.
        const int SmallMoves = 100, LayerChanges = 150;
        // Leaves time after the last change for the quad to count as still again and for the
        // interval between two remakes to pass, plus a few frames to spare.
        int frames = LayerChanges + StillLayers.StillFrames + StillLayers.RemakeFrames + 5;
        var remakes = new List<int>();
        var last = StillLayers.Use.None;
        for (int f = 0; f < frames; f++)
        {
            if (f == SmallMoves)
            {
                frame[2].Position.X = 151;
            }
            if (f == LayerChanges)
            {
                frame[1].Color = new Color(1, 0, 0);
            }
            last = still.Plan(frame, Color.Black, Screen, Ready);
            if (last == StillLayers.Use.Remake)
            {
                remakes.Add(f);
            }
        }
        // At least one remake must follow the first, and the first may not come before the
        // commands have stood still long enough.
        Assert.True(remakes.Count >= 2 && remakes[0] >= StillLayers.StillFrames, $"remade at {string.Join(",", remakes)}");
        // Pairs each remake with the next, so each gap is held to the minimum interval.
        Assert.All(remakes.Zip(remakes.Skip(1)), pair => Assert.True(pair.Second - pair.First >= StillLayers.RemakeFrames, $"remade at {string.Join(",", remakes)}"));
        // At the end the picture is in use again and holds both changed quads, so neither change
        // shut its command out for good.
        Assert.Equal((StillLayers.Use.Picture, true, true), (last, still.IsStill(1), still.IsStill(2)));
    }
}
