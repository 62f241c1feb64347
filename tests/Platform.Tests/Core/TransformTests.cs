using System.Numerics;
using Platform.Core;

namespace Platform.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Reparenting_keeps_the_world_position_rotation_and_scale()
    {
        using var world = TestWorld.Create();
        var parent = new GameObject(world, "parent");
        parent.Transform.LocalPosition = new Vector3(2, 1, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var fish = new GameObject(world, "fish");
        fish.Transform.LocalPosition = new Vector3(3, 4, 5);
        fish.Transform.LocalScale = new Vector3(-1, 1, 1);

        fish.Transform.SetParent(parent.Transform);

        Near(new Vector3(3, 4, 5), fish.Transform.Position);
        Near(new Vector3(-1, 1, 1), fish.Transform.LossyScale);
        Assert.Equal(0, fish.Transform.EulerAngles.Z, 3);
        Near(new Vector3(-0.5f, 0.5f, 1), fish.Transform.LocalScale);
    }

    [Fact]
    public void World_position_can_be_set_under_a_turned_parent()
    {
        using var world = TestWorld.Create();
        var parent = new GameObject(world, "parent");
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var child = new GameObject(world, "child", parent: parent.Transform);

        child.Transform.Position = new Vector3(1, -2, 3);

        Near(new Vector3(1, -2, 3), child.Transform.Position);
    }

    [Fact]
    public void Find_walks_a_path_of_names_including_inactive_children()
    {
        using var world = TestWorld.Create();
        var canvas = new GameObject(world, "Canvas");
        var popups = new GameObject(world, "PopUps", parent: canvas.Transform);
        var message = new GameObject(world, "PopUpMessage", parent: popups.Transform);
        message.SetActive(false);

        Assert.Same(message.Transform, canvas.Transform.Find("PopUps/PopUpMessage"));
        Assert.Null(canvas.Transform.Find("PopUps/Nothing"));
        Assert.Null(world.Find("Canvas/PopUps/PopUpMessage"));
        Assert.Same(popups, world.Find("Canvas/PopUps"));
        Assert.Equal("Canvas/PopUps/PopUpMessage", message.Path);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        using var world = TestWorld.Create();
        var a = new GameObject(world, "a");
        var b = new GameObject(world, "b", parent: a.Transform);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }
}
