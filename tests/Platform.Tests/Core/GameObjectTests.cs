/*
 * Compares the activity a GameObject reports for the hierarchy with one worked out anew from its
 * ancestors, through 400 random switches and changes of parent. The seed is fixed, so a failing
 * step can be repeated.
 */
using Platform.Core;

namespace Platform.Tests.Core;

public class GameObjectTests
{
    /// <summary>
    /// The reference answer: active only if the object and each ancestor up to the root are
    /// switched on.
    /// </summary>
    private static bool FreshActivity(GameObject o) =>
        o.ActiveSelf && (o.Transform.Parent is null || FreshActivity(o.Transform.Parent.GameObject));

    [Fact]
    public void Activity_in_the_hierarchy_follows_every_switch_and_change_of_parent_above()
    {
        using var world = TestWorld.Create();
        var random = new Random(5);
        var all = new List<GameObject>();
        for (int i = 0; i < 10; i++)
        {
            all.Add(new GameObject(world, $"o{i}", parent: i == 0 ? null : all[random.Next(all.Count)].Transform));
        }

        for (int step = 0; step < 400; step++)
        {
            var o = all[random.Next(all.Count)];
            if (random.Next(3) == 0)
            {
                var parent = all[random.Next(all.Count)].Transform;
                bool below = false;
                for (var p = parent; p is not null; p = p.Parent)
                {
                    // A parent that is the object itself or lies below it would close a cycle, so
                    // the object becomes a root instead.
                    below |= p == o.Transform;
                }
                o.Transform.SetParent(below ? null : parent);
            }
            else
            {
                o.SetActive(!o.ActiveSelf);
            }
            // All objects are checked, since one change can affect a whole subtree.
            foreach (var each in all)
            {
                Assert.True(FreshActivity(each) == each.ActiveInHierarchy, $"{each.Path} after step {step}");
            }
        }
    }
}
