/*
 * Checks how listeners written in a template get bound to a scene event, and how that event treats
 * a listener that throws. Build makes a small tree with a Clicker on the parent and a Counter on
 * the child; raising the Counter's event then shows in the Clicker's Calls what arrived.
 * LogCapture collects the errors, so a test opens it before building.
 */
using Engine.Tests.Core;
using Stormkins.Engine.Assets;
using Stormkins.Engine.Objects;

namespace Engine.Tests.Assets;

public class SceneEventBindingTests
{
    /// <summary>
    /// The caller supplies the JSON array for the event's listeners. In the raw string only double
    /// braces interpolate, so single braces stay plain JSON.
    /// </summary>
    private static (Clicker Clicker, Counter Counter) Build(string changed)
    {
        var f = new FrameStepper();
        var root = ObjectTemplate.Parse($$"""
            { "name": "Panel", "components": [ { "type": "{{typeof(Clicker).FullName}}" } ],
              "children": [ { "name": "Src", "components": [ { "type": "{{typeof(Counter).FullName}}", "fields": { "Changed": {{changed}} } } ] } ] }
            """, "Prefabs/Panel").InstantiateIn(f.World);
        return (root.GetComponent<Clicker>()!, root.Find("Src")!.GetComponent<Counter>()!);
    }

    [Fact]
    public void A_scene_event_hands_its_argument_to_the_bound_method_or_a_fixed_one_in_its_place()
    {
        using var log = new LogCapture();
        var (clicker, counter) = Build("""
            [ { "ref": "", "method": "Count" },
              { "ref": "", "method": "Named", "argument": "fixed" } ]
            """);
        Assert.Empty(log.Errors);

        counter.Changed.Invoke(650);
        Assert.Equal(["count 650", "fixed"], clicker.Calls);

        // With its target destroyed, the event can still be raised: the call count stays at 2.
        SceneObject.DestroyNow(clicker);
        counter.Changed.Invoke(1);
        Assert.Equal(2, clicker.Calls.Count);
    }

    /// <summary>
    /// The event passes an int, so Named, which takes a string, and Pressed, which takes nothing,
    /// both fail to match. The third row fails on its key name instead.
    /// </summary>
    [Theory]
    [InlineData("""[ { "ref": "", "method": "Named" } ]""", "'Panel' has no component with a public method Named(Int32)")]
    [InlineData("""[ { "ref": "", "method": "Pressed" } ]""", "'Panel' has no component with a public method Pressed(Int32)")]
    [InlineData("""[ { "ref": "", "method": "Count", "arg": 1 } ]""", "unknown key 'arg' in a listener")]
    public void A_method_that_cannot_take_the_argument_is_reported_when_the_template_is_instantiated(string changed, string error)
    {
        using var log = new LogCapture();
        var (clicker, counter) = Build(changed);
        Assert.Contains(error, Assert.Single(log.Errors));
        counter.Changed.Invoke(3);
        Assert.Empty(clicker.Calls);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_next_one_still_runs()
    {
        using var log = new LogCapture();
        var e = new SceneEvent<string>();
        var seen = new List<string>();
        e.AddListener(_ => throw new InvalidOperationException("boom"));
        e.AddListener(seen.Add);

        e.Invoke("x");

        Assert.Equal(["x"], seen);
        Assert.Contains("boom", Assert.Single(log.Errors));
    }
}
