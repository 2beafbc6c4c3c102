/*
 * Checks how a world swaps scenes: which roots survive, when a requested load happens, and what an
 * unknown scene or a failing builder leaves behind. Scenes come from a small builder in place of
 * real files.
 */
using Stormkins.Engine;
using Stormkins.Engine.Objects;

namespace Engine.Tests.Core;

public class SceneLoadTests
{
    /// <summary>
    /// Each known scene builds a root named after it, such as "Splash root", with one child. For
    /// other names the builder returns false.
    /// </summary>
    private static FrameStepper WorldWithScenes(params string[] scenes)
    {
        var f = new FrameStepper();
        var w = f.World;
        w.Scenes.Exists = scenes.Contains;
        w.Scenes.Builder = name =>
        {
            if (!scenes.Contains(name)) return false;
            var root = new SceneObject(w, $"{name} root");
            new SceneObject(w, "child").SetParent(root);
            return true;
        };
        return f;
    }

    [Fact]
    public void Loading_a_scene_replaces_unmarked_roots_and_keeps_marked_ones_with_their_children()
    {
        using var log = new LogCapture();
        var f = WorldWithScenes("Splash", "Load");
        var w = f.World;
        w.Scenes.LoadNow("Splash");
        var keeper = new SceneObject(w, "Keeper");
        new SceneObject(w, "kept child").SetParent(keeper);
        keeper.MarkSurviveSceneLoads();
        var promoted = new SceneObject(w, "Promoted");
        promoted.SetParent(w.FindRoot("Splash root"));
        // Marking a nested object also makes it a root: it is listed among the roots below,
        // although its old parent went with Splash.
        promoted.MarkSurviveSceneLoads();
        var loose = new SceneObject(w, "Loose");
        string? loaded = null;
        w.Scenes.Loaded += n => loaded = n;

        w.Scenes.Load("Load");
        // Load only asks; the swap happens in the next Step, whereas LoadNow acts before it
        // returns.
        Assert.True(loose.Exists());
        f.Step();

        Assert.Equal(["Keeper", "Promoted", "Load root"], w.Roots.Select(r => r.Name));
        Assert.NotNull(keeper.Find("kept child"));
        Assert.False(loose.Exists());
        Assert.Equal("Load", w.Scenes.Active);
        Assert.Equal("Load", loaded);
        Assert.Contains("scene 'Load' loaded", log.Texts);
    }

    [Fact]
    public void A_marked_object_loses_the_mark_when_put_under_another_object()
    {
        var f = WorldWithScenes("S");
        var w = f.World;
        var o = new SceneObject(w, "o");
        o.MarkSurviveSceneLoads();
        o.SetParent(new SceneObject(w, "parent"));
        w.Scenes.LoadNow("S");
        // The mark was lost on reparenting, so o goes together with its unmarked parent.
        Assert.False(o.Exists());
    }

    [Fact]
    public void Loading_an_unknown_scene_keeps_the_current_objects_and_logs_an_error()
    {
        using var log = new LogCapture();
        var f = WorldWithScenes("S");
        var w = f.World;
        w.Scenes.LoadNow("S");
        Assert.False(w.Scenes.LoadNow("Nope"));
        // A failed load must not have torn down the old scene first.
        Assert.NotNull(w.FindRoot("S root"));
        Assert.Equal("S", w.Scenes.Active);
        Assert.Contains("scene 'Nope' not found", log.Errors);
    }

    [Fact]
    public void A_builder_that_throws_is_reported_and_the_frame_goes_on()
    {
        using var log = new LogCapture();
        var f = new FrameStepper();
        f.World.Scenes.Builder = _ => throw new InvalidDataException("bad scene file");
        f.World.Scenes.Load("Broken");
        f.Step(2);
        // Exactly one error in two frames shows that the failed load is not tried again.
        Assert.Single(log.Errors, e => e.Contains("scene 'Broken' failed to load") && e.Contains("bad scene file"));
        Assert.Equal(2, f.Frame);
    }
}
