/*
 * Exercises ObjectTemplate from JSON text to live scene objects: build order, independence of
 * instances, component type lookup and the messages for bad input. Most tests parse a template
 * once and then instantiate it in a FrameStepper's world, because some problems stop the parse
 * while others only show, as logged errors, on instantiation. CreatedProbe writes its hooks to a
 * static journal, so a test that reads the journal clears it first. SpinnerImage emits small
 * assemblies at run time for the test on types that arrive late.
 */
using System.Numerics;
using System.Reflection;
using System.Reflection.Emit;
using Engine.Tests.Core;
using Stormkins.Engine.Assets;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Runtime;

namespace Engine.Tests.Assets;

public class TemplateTests
{
    /// <summary>
    /// Type names are taken by reflection, so renaming or moving these components does not break
    /// the JSON that mentions them.
    /// </summary>
    private static readonly string Probe = typeof(CreatedProbe).FullName!;
    private static readonly string MarkerType = typeof(Marker).FullName!;

    /// <summary>
    /// One tree covers the cases that matter for hooks: nested children, an inactive object
    /// (Hidden) and a disabled component on an active object (Off). The root's ChildPath makes its
    /// probe look down at Bg/Root while it is being created.
    /// </summary>
    private static readonly string Tree = $$"""
        {
          // comments and trailing commas are allowed in hand-written templates
          "name": "Canvas",
          "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "offsetMin": [10, 20], "offsetMax": [-10, -20], "pivot": [0, 1], "scale": 2 },
          "components": [ { "type": "{{Probe}}", "fields": { "Tag": "canvas", "ChildPath": "Bg/Root" } } ],
          "children": [
            { "name": "Bg", "components": [ { "type": "{{Probe}}", "fields": { "Tag": "bg" } } ],
              "children": [ { "name": "Root", "components": [ { "type": "{{MarkerType}}", "fields": { "Tag": "root marker" } },
                                                             { "type": "{{Probe}}", "fields": { "Tag": "root" } } ] } ] },
            { "name": "Hidden", "active": false, "components": [ { "type": "{{Probe}}", "fields": { "Tag": "hidden" } } ] },
            { "name": "Off", "components": [ { "type": "{{Probe}}", "enabled": false, "fields": { "Tag": "off" } } ] },
          ],
        }
        """;

    [Fact]
    public void An_instance_is_built_whole_with_its_fields_set_before_created_hooks_run_in_tree_order()
    {
        CreatedProbe.Journal.Clear();
        var f = new FrameStepper();
        var template = ObjectTemplate.Parse(Tree, "Prefabs/Canvas");
        var canvas = template.InstantiateIn(f.World);

        // The first entry proves the build comes before the hooks: the root's OnCreated already
        // finds the grandchild's Marker with its Tag set. After that each object gets created and
        // enabled together, parent before child. Off is created but not enabled, and Hidden gets
        // neither.
        Assert.Equal(
        [
            "canvas created, sees 'root marker'", "canvas enabled", "bg created", "bg enabled",
            "root created", "root enabled", "off created",
        ], CreatedProbe.Journal);
        Assert.Equal("Canvas", canvas.Name);
        Assert.Same(canvas, f.World.FindRoot("Canvas"));
        Assert.False(canvas.Find("Hidden")!.ActiveSelf);
        Assert.False(canvas.Find("Off")!.GetComponent<CreatedProbe>()!.Enabled);
        var rect = canvas.Rect;
        Assert.Equal((Vector2.Zero, Vector2.One, new Vector2(10, 20), new Vector2(-10, -20), new Vector2(0, 1), 2f),
            (rect.AnchorMin, rect.AnchorMax, rect.OffsetMin, rect.OffsetMax, rect.Pivot, rect.Scale));

        // Hooks withheld from an inactive object run when it is activated; clearing first leaves
        // just those two entries to compare.
        CreatedProbe.Journal.Clear();
        canvas.Find("Hidden")!.SetActive(true);
        Assert.Equal(["hidden created", "hidden enabled"], CreatedProbe.Journal);
    }

    [Fact]
    public void Instances_are_independent_and_can_go_under_a_parent()
    {
        var f = new FrameStepper();
        var template = ObjectTemplate.Parse(Tree, "Prefabs/Canvas");
        var holder = new SceneObject(f.World, "Holder");
        var first = template.Instantiate(holder);
        var second = template.Instantiate(holder);
        // Changing one instance must leave its twin alone. If both shared a component or its field
        // values, the second would read "changed" below.
        first.Find("Bg/Root")!.GetComponent<Marker>()!.Tag = "changed";

        Assert.Equal("Holder/Canvas/Bg/Root", second.Find("Bg/Root")!.Path);
        Assert.Equal("root marker", second.Find("Bg/Root")!.GetComponent<Marker>()!.Tag);
        Assert.Equal(2, holder.Children.Count);
        // Only Holder is a root, so instances made under a parent are not also listed at the top
        // level.
        Assert.Single(f.World.Roots);
    }

    [Fact]
    public void An_unknown_component_type_is_reported_and_the_rest_of_the_tree_is_built()
    {
        using var log = new LogCapture();
        var f = new FrameStepper();
        // The valid Marker is listed last, after a name that does not exist and a real type that
        // is no component. Finding it shows that a bad entry is skipped without dropping those
        // behind it.
        var t = ObjectTemplate.Parse($$"""
            { "name": "A", "children": [ { "name": "B", "components": [
                { "type": "No.Such.Component" }, { "type": "System.String" }, { "type": "{{MarkerType}}" } ] } ] }
            """, "Prefabs/A");
        var a = t.InstantiateIn(f.World);
        Assert.NotNull(a.Find("B")!.GetComponent<Marker>());
        Assert.Equal(2, log.Errors.Count);
        Assert.Contains("template 'Prefabs/A': 'A/B': component type 'No.Such.Component' not found", log.Errors);
        Assert.Contains("template 'Prefabs/A': 'A/B': component type 'System.String' is not a component type", log.Errors);
    }

    /// <summary>An assembly image with one component type "Hot.Spinner" whose public field Speed starts at <paramref name="start"/>.</summary>
    private static byte[] SpinnerImage(string assemblyName, int start)
    {
        // A persisted builder can be saved to bytes, which a run-only dynamic assembly cannot. The
        // second argument is the core library that the emitted image refers to.
        var ab = new PersistedAssemblyBuilder(new AssemblyName(assemblyName), typeof(object).Assembly);
        var type = ab.DefineDynamicModule(assemblyName).DefineType("Hot.Spinner", TypeAttributes.Public | TypeAttributes.Class, typeof(Component));
        var speed = type.DefineField("Speed", typeof(int), FieldAttributes.Public);
        var version = type.DefineField("Start", typeof(int), FieldAttributes.Public);
        var ctor = type.DefineConstructor(MethodAttributes.Public, CallingConventions.Standard, Type.EmptyTypes);
        var il = ctor.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        // Emitted code has to call the base constructor itself. Component's is not public, hence
        // the binding flags; the lookup gives null if no parameterless instance constructor
        // matches.
        il.Emit(OpCodes.Call, typeof(Component).GetConstructor(BindingFlags.NonPublic | BindingFlags.Instance, Type.EmptyTypes)!);
        il.Emit(OpCodes.Ldarg_0);
        // The number is baked into the constructor and stored in Start, so two images of the same
        // type name can be told apart: 1 from Hot.First, 2 from Hot.Second. Speed is left at 0 for
        // a template to fill.
        il.Emit(OpCodes.Ldc_I4, start);
        il.Emit(OpCodes.Stfld, version);
        il.Emit(OpCodes.Ret);
        _ = speed;
        // The type must be completed before the assembly can be saved.
        type.CreateType();
        using var stream = new MemoryStream();
        ab.Save(stream);
        return stream.ToArray();
    }

    [Fact]
    public void A_component_type_from_an_assembly_loaded_later_from_bytes_is_found_and_the_newest_copy_wins()
    {
        using var log = new LogCapture();
        var f = new FrameStepper();
        // Parsing succeeds although no such type exists yet; the name is looked up on each
        // instantiation, so this one template serves all three attempts below.
        var t = ObjectTemplate.Parse("""{ "name": "Hot", "components": [ { "type": "Hot.Spinner", "fields": { "Speed": 3 } } ] }""", "Prefabs/Hot");

        // The failed lookups come before the load on purpose: they show that a miss is not
        // remembered and does not hide a type loaded afterwards.
        Assert.Null(TypeResolver.Resolve("Hot.Spinner"));
        t.InstantiateIn(f.World);
        Assert.Single(log.Errors);

        IlRuntime.LoadAssembly(SpinnerImage("Hot.First", 1));
        var first = t.InstantiateIn(f.World).Components.Single();
        IlRuntime.LoadAssembly(SpinnerImage("Hot.Second", 2));
        var second = t.InstantiateIn(f.World).Components.Single();

        Assert.Equal(3, first.GetType().GetField("Speed")!.GetValue(first));
        Assert.Equal(1, first.GetType().GetField("Start")!.GetValue(first));
        // Both loaded assemblies define Hot.Spinner, and 2 shows that the later one is chosen. The
        // first instance keeps its own type, with Start at 1.
        Assert.Equal(2, second.GetType().GetField("Start")!.GetValue(second));
        Assert.Same(second.GetType(), TypeResolver.Resolve("Hot.Spinner"));
        Assert.Same(typeof(Marker), TypeResolver.Resolve(typeof(Marker).AssemblyQualifiedName!));
    }

    /// <summary>
    /// Each row pairs a bad document with a part of the expected message. Errors are located by
    /// object path, so a fault in child B of A reads 'A/B'; where no name could be read, the place
    /// is "the root".
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { "{ \"name\": \"A\"", "is not valid JSON" },
        { "[]", "the root: an object must be a JSON object" },
        { "{ \"name\": 5 }", "the root: \"name\" must be a string" },
        { "{ \"name\": \"A\", \"childs\": [] }", "'A': unknown key \"childs\"" },
        { "{ \"name\": \"A\", \"active\": \"yes\" }", "'A': \"active\" must be true or false" },
        { "{ \"name\": \"A\", \"children\": {} }", "'A': \"children\" must be an array" },
        { "{ \"name\": \"A\", \"children\": [ { \"name\": \"B\", \"components\": [ {} ] } ] }", "'A/B': a component needs \"type\"" },
        { "{ \"name\": \"A\", \"components\": [ { \"type\": \"X\", \"feilds\": {} } ] }", "'A': unknown component key \"feilds\"" },
        { "{ \"name\": \"A\", \"components\": [ { \"type\": \"X\", \"fields\": [] } ] }", "'A': \"fields\" must be an object" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_template_is_refused_with_where_it_went_wrong(string json, string message)
    {
        var ex = Assert.Throws<InvalidDataException>(() => ObjectTemplate.Parse(json, "Prefabs/Bad"));
        // The template's name must lead the message for invalid JSON as well as for a wrong
        // structure.
        Assert.StartsWith("template 'Prefabs/Bad'", ex.Message);
        Assert.Contains(message, ex.Message);
    }
}
