/*
 * Applies destroys, re-parentings and sibling moves to a live hierarchy and compares the names
 * that remain with an expected list. Names and Roots read the order back and also assert that each
 * sibling index equals its position, so every read is a check in itself. The theory drives the
 * children of one parent through a small step language, and the other tests cover scene roots and
 * a bulk run of 3000 objects. Both immediate and deferred destroys are used; the deferred ones
 * need a step before the result is read.
 */
using Platform;
using Testing;

namespace Platform.Tests;

/// <summary>Children and scene roots keep the order and indices of a plain list whatever is removed,
/// moved or read in between.</summary>
public class HierarchyOrderTests
{
    private static string Names(Transform parent)
    {
        var names = new List<string>();
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var c = parent.GetChild(i);
            // Position and stored index are compared for each child, so a stale index fails even
            // when the names come out right.
            Assert.Equal(i, c.GetSiblingIndex());
            names.Add(c.SceneObject.Name);
        }
        return string.Join(" ", names);
    }

    private static string Roots(Scene scene)
    {
        var roots = scene.GetRootObjects();
        for (int i = 0; i < roots.Length; i++) Assert.Equal(i, roots[i].Transform.GetSiblingIndex());
        return string.Join(" ", roots.Select(r => r.Name));
    }

    // Each step: "kill N" destroys child N at once, "out N" moves it to another parent, "root N" makes it a
    // root, "first N"/"last N" moves it within the parent, "at N I" sets its sibling index, "read" reads
    // the count and every index.
    [Theory]
    [InlineData("kill 1,kill 3", "c0 c2 c4 c5")]
    [InlineData("kill 5,kill 4", "c0 c1 c2 c3")]
    [InlineData("kill 0,read,kill 1,read,kill 2", "c3 c4 c5")]
    [InlineData("out 0,root 5,kill 2", "c1 c3 c4")]
    [InlineData("kill 2,first 4,kill 0", "c4 c1 c3 c5")]
    [InlineData("last 0,kill 3,at 5 1", "c1 c5 c2 c4 c0")]
    [InlineData("out 1,out 2,out 3,read,out 4", "c0 c5")]
    public void Children_keep_list_order_through_removals_and_moves(string steps, string expected)
    {
        using var f = new HeadlessFixture();
        Transform parent = null!, other = null!;
        var c = new Transform[6];
        f.BuildScene(_ =>
        {
            parent = new SceneObject("P").Transform;
            other = new SceneObject("Q").Transform;
            for (int i = 0; i < c.Length; i++)
            {
                c[i] = new SceneObject("c" + i).Transform;
                c[i].SetParent(parent, false);
            }
        });
        // Steps apply from left to right. For "last 0,kill 3,at 5 1" the children become c1 c2 c3
        // c4 c5 c0, then c1 c2 c4 c5 c0, then c1 c5 c2 c4 c0.
        foreach (var step in steps.Split(','))
        {
            var w = step.Split(' ');
            // N is the number the child was created with, not its current position, so "kill
            // 1,kill 3" removes c1 and c3. A bare "read" has no number and leaves t null, which
            // its case doesn't touch.
            Transform t = w.Length > 1 ? c[int.Parse(w[1])] : null!;
            switch (w[0])
            {
                case "kill": EngineObject.DestroyImmediate(t.SceneObject); break;
                case "out": t.SetParent(other, false); break;
                case "root": t.SetParent(null, false); break;
                case "first": t.SetAsFirstSibling(); break;
                case "last": t.SetAsLastSibling(); break;
                case "at": t.SetSiblingIndex(int.Parse(w[2])); break;
                // The returned text is dropped; what counts is that the count and indices are
                // read, and checked, between two changes.
                case "read": Names(parent); break;
            }
        }
        Assert.Equal(expected, Names(parent));
        // A frame must not disturb the order, so the same list is expected after it.
        f.Step();
        Assert.Equal(expected, Names(parent));
    }

    [Fact]
    public void Scene_roots_keep_list_order_through_destroys_parenting_and_moves()
    {
        using var f = new HeadlessFixture();
        var r = new SceneObject[6];
        var scene = f.BuildScene(_ =>
        {
            for (int i = 0; i < r.Length; i++) r[i] = new SceneObject("r" + i);
        });
        EngineObject.DestroyImmediate(r[1]);
        // With r1 destroyed and r3 now a child of r0, neither may leave a gap among the root
        // indices.
        r[3].Transform.SetParent(r[0].Transform, false);
        Assert.Equal("r0 r2 r4 r5", Roots(scene));
        r[5].Transform.SetAsFirstSibling();
        // This destroy is deferred, so r2 leaves the roots during the following step.
        EngineObject.Destroy(r[2]);
        f.Step();
        Assert.Equal("r5 r0 r4", Roots(scene));
        // A transform that returns to the root goes to the end of the list, and an object created
        // afterwards follows it.
        r[3].Transform.SetParent(null, false);
        var late = new SceneObject("late");
        Assert.Equal("r5 r0 r4 r3 late", Roots(scene));
        Assert.Same(r[0], SceneObject.Find("r0"));
        Assert.Equal(4, late.Transform.GetSiblingIndex());
    }

    [Fact]
    public void Many_objects_made_and_destroyed_in_one_frame_leave_the_rest_in_order()
    {
        using var f = new HeadlessFixture();
        var parent = new SceneObject("P");
        var made = new List<SceneObject>();
        for (int i = 0; i < 3000; i++)
        {
            var o = new SceneObject("o" + i);
            // Even numbers become children of P and odd ones stay roots, so both kinds of list
            // shrink in the same frame.
            if (i % 2 == 0) o.Transform.SetParent(parent.Transform, false);
            o.AddComponent<CallProbe>();
            made.Add(o);
        }
        f.Step();
        for (int i = 0; i < made.Count; i++)
            if (i % 3 != 0) EngineObject.Destroy(made[i]);
        f.Step();
        var keptChildren = made.Where((o, i) => i % 3 == 0 && i % 2 == 0).Select(o => o.Name);
        Assert.Equal(string.Join(" ", keptChildren), Names(parent.Transform));
        var keptRoots = new[] { "P" }.Concat(made.Where((o, i) => i % 3 == 0 && i % 2 == 1).Select(o => o.Name));
        Assert.Equal(string.Join(" ", keptRoots), Roots(parent.Scene!));
        Assert.Equal(1000, EngineObject.FindObjectsOfType<CallProbe>().Length);
    }
}
