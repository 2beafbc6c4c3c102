/*
 * Checks searches for components and lookups by path on one fixed tree. Tree builds it through
 * Make, and the tests compare names or paths in the order they are found.
 */
using Stormkins.Engine.Objects;

namespace Engine.Tests.Core;

public class SearchTests
{
    private sealed class Tagged : Component { }

    /// <summary>R { A { A1 }, B (inactive) { B1 }, C }, then a second root R2; every object has one component.</summary>
    private static (FrameStepper F, SceneObject R) Tree()
    {
        var f = new FrameStepper();
        var r = Make(f, "R", null);
        var a = Make(f, "A", r);
        Make(f, "A1", a);
        var b = Make(f, "B", r);
        Make(f, "B1", b);
        // B1 keeps its own active flag, yet searches skip it because its parent is inactive.
        b.SetActive(false);
        Make(f, "C", r);
        Make(f, "R2", null);
        return (f, r);
    }

    /// <summary>
    /// A null parent leaves the object as a root.
    /// </summary>
    private static SceneObject Make(FrameStepper f, string name, SceneObject? parent)
    {
        var o = new SceneObject(f.World, name);
        o.SetParent(parent);
        o.AddComponent<Tagged>();
        return o;
    }

    [Theory]
    [InlineData(false, "R A A1 C R2")]
    [InlineData(true, "R A A1 B B1 C R2")]
    public void Searches_go_in_tree_order_and_skip_inactive_objects_unless_asked(bool includeInactive, string expected)
    {
        var (f, r) = Tree();
        Assert.Equal(expected, string.Join(" ", f.World.FindAll<Tagged>(includeInactive).Select(t => t.Name)));
        // A search from R stays in its subtree, so the second root R2 drops out of the expected
        // names.
        Assert.Equal(expected.Replace(" R2", ""), string.Join(" ", r.GetComponentsInChildren<Tagged>(includeInactive).Select(t => t.Name)));
        // Find reaches the inactive B either way; the component search starts at B itself and
        // skips it unless asked.
        Assert.Equal(includeInactive ? "B" : null, r.Find("B")!.GetComponentInChildren<Tagged>(includeInactive)?.Name);
        r.Find("A")!.GetComponent<Tagged>()!.Enabled = false;
        SceneObject.DestroyNow(r.GetComponent<Tagged>());
        // R has lost its component, so A comes next. A's is disabled but still found: what counts
        // is the object being active.
        Assert.Equal("A", f.World.FindFirst<Tagged>(includeInactive)?.Name);
    }

    [Fact]
    public void A_walk_takes_an_objects_children_when_it_reaches_them()
    {
        var (f, r) = Tree();
        var seen = new List<string>();
        // The sequence is produced while the loop runs, so changes made in the body affect what
        // comes later.
        foreach (var t in r.GetComponentsInChildren<Tagged>())
        {
            seen.Add(t.Name);
            if (t.Name != "A") continue;
            Make(f, "A2", t.Owner);        // A's children are not taken yet: visited
            Make(f, "D", r);               // R's were: not visited
            r.Find("C")!.SetActive(false); // taken, but inactive when reached: skipped
        }
        Assert.Equal(["R", "A", "A1", "A2"], seen);
    }

    [Theory]
    [InlineData("A/A1", "R/A/A1")]
    [InlineData("/A//A1/", "R/A/A1")]
    [InlineData("B/B1", "R/B/B1")]
    [InlineData("", "R")]
    [InlineData("A/B", null)]
    [InlineData("A/A1/more", null)]
    public void Find_follows_names_and_ignores_empty_parts(string path, string? expected)
    {
        var (_, r) = Tree();
        Assert.Equal(expected, r.Find(path)?.Path);
    }
}
