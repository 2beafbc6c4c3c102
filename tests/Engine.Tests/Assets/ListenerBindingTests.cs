/*
 * Checks that an event field in a template, here a button's OnClick, can list calls to methods of
 * components in the same instance. Build creates a panel whose root holds the Clicker and whose
 * child holds the Button; the tests then click and read what the Clicker recorded. A call that
 * cannot be bound must be logged during instantiation and must add no listener.
 */
using Engine.Tests.Core;
using Stormkins.Engine.Assets;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Ui;

namespace Engine.Tests.Assets;

public class ListenerBindingTests
{
    /// <summary>
    /// References start from the root of the template, not from the button that owns the field, so
    /// an empty "ref" reaches the Clicker on Panel.
    /// </summary>
    private static (Clicker Clicker, Button Button) Build(string onClick)
    {
        var f = new FrameStepper();
        var root = ObjectTemplate.Parse($$"""
            { "name": "Panel", "components": [ { "type": "{{typeof(Clicker).FullName}}" } ],
              "children": [ { "name": "Btn", "components": [ { "type": "{{typeof(Button).FullName}}", "fields": { "OnClick": {{onClick}} } } ] } ] }
            """, "Prefabs/Panel").InstantiateIn(f.World);
        return (root.GetComponent<Clicker>()!, root.Find("Btn")!.GetComponent<Button>()!);
    }

    [Fact]
    public void An_event_field_takes_calls_of_component_methods_in_the_instance()
    {
        using var log = new LogCapture();
        var (clicker, button) = Build("""
            [ { "ref": "", "method": "Pressed" },
              { "ref": "", "method": "Named", "argument": "loginWithDevice" },
              { "ref": "", "component": "Engine.Tests.Assets.Clicker", "method": "Count", "argument": 3 } ]
            """);
        button.Click();
        Assert.Empty(log.Errors);
        // Calls are made in the order they are listed, each with the argument from its own entry.
        Assert.Equal(["pressed", "loginWithDevice", "count 3"], clicker.Calls);

        // Destroying the component silences its listeners. The test still holds the object, so its
        // Calls list can be read and must stay at 3.
        SceneObject.DestroyNow(clicker);
        button.Click();
        Assert.Equal(3, clicker.Calls.Count);
    }

    /// <summary>
    /// The argument is part of the method lookup: "Named" without one is sought as Named() and
    /// fails just like a missing method.
    /// </summary>
    [Theory]
    [InlineData("""[ { "ref": "", "method": "Missing" } ]""", "'Panel' has no component with a public method Missing()")]
    [InlineData("""[ { "ref": "", "method": "Named" } ]""", "has no component with a public method Named()")]
    [InlineData("""[ { "ref": "Nope", "method": "Pressed" } ]""", "no object 'Nope' under 'Panel'")]
    [InlineData("""[ { "ref": "", "method": "Pressed", "arg": 1 } ]""", "unknown key 'arg' in a listener")]
    [InlineData("""[ { "ref": "", "method": "Count", "argument": "x" } ]""", "expected a Int32")]
    [InlineData("""[ "Pressed" ]""", "a listener is given as")]
    public void A_call_that_cannot_be_made_is_reported_when_the_template_is_instantiated(string onClick, string error)
    {
        using var log = new LogCapture();
        var (clicker, button) = Build(onClick);
        // Read before the click, which shows that the error was logged when the template was
        // instantiated.
        Assert.Contains(error, Assert.Single(log.Errors));
        button.Click();
        Assert.Empty(clicker.Calls);
    }
}
