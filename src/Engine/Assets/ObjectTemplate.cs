using System.Text.Json;
using Stormkins.Engine.Logging;
using Stormkins.Engine.Objects;

namespace Stormkins.Engine.Assets;

/// <summary>
/// A tree of object descriptions that can be turned into scene objects any number of times.
/// <para>JSON form of one object (every key optional):</para>
/// <code>
/// { "name": "Bg", "active": true,
///   "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "offsetMin": [0, 0], "offsetMax": [0, 0], "pivot": [0.5, 0.5], "scale": 1 },
///   "components": [ { "type": "Full.Type.Name", "enabled": true, "fields": { "Speed": 2, "Target": { "ref": "Root/Bar" } } } ],
///   "children": [ ... ] }
/// </code>
/// Field values follow the rules of the engine's field binding: references to objects or components
/// of the same instance are <c>{"ref": "path/from/the/instance/root"}</c> ("" is the root itself), with
/// <c>"component": "Full.Type.Name"</c> to pick one component type; templates, textures, fonts and data
/// assets are given by their resources path.
/// </summary>
public sealed class ObjectTemplate
{
    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 256,
    };

    private readonly TemplateNode _root;
    private readonly IAssetSource _source;

    private ObjectTemplate(string name, TemplateNode root, IAssetSource source)
    {
        Name = name;
        _root = root;
        _source = source;
    }

    /// <summary>Where the template came from: its resources path or its name in a bundle.</summary>
    public string Name { get; }

    /// <summary>The name the top object of every instance gets.</summary>
    public string RootName => _root.Name;

    /// <summary>Reads a template from its JSON form; its references by path go to the resources folder.
    /// Malformed text throws <see cref="InvalidDataException"/>.</summary>
    public static ObjectTemplate Parse(string json, string name = "") => Parse(json, name, ResourcesSource.Instance);

    internal static ObjectTemplate Parse(string json, string name, IAssetSource source)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, ReadOptions);
            return new ObjectTemplate(name, TemplateNode.Read(doc.RootElement, ""), source);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"template '{name}' is not valid JSON: {ex.Message}", ex);
        }
        catch (InvalidDataException ex)
        {
            throw new InvalidDataException($"template '{name}': {ex.Message}", ex);
        }
    }

    /// <summary>
    /// The field sets of every component of a type (its name as written in the template, such as
    /// "Stormkins.Engine.Ui.UiText"), in tree order, without building anything: for preparing what an
    /// instance will need (the glyphs of its texts) before it is made.
    /// </summary>
    public IEnumerable<JsonElement> FieldsOf(string componentTypeName) =>
        Descriptions().Where(c => c.TypeName == componentTypeName && c.Fields is not null).Select(c => c.Fields!.Value);

    /// <summary>The type names of the template's components, each once.</summary>
    public IEnumerable<string> ComponentTypeNames() => Descriptions().Select(c => c.TypeName).Distinct();

    private IEnumerable<ComponentDescription> Descriptions()
    {
        var pending = new Stack<TemplateNode>();
        pending.Push(_root);
        while (pending.Count > 0)
        {
            var node = pending.Pop();
            foreach (var c in node.Components) yield return c;
            for (var i = node.Children.Count - 1; i >= 0; i--) pending.Push(node.Children[i]);
        }
    }

    /// <summary>Builds an instance under <paramref name="parent"/> (a new root when null). The whole tree
    /// is built and its fields set before any created hook runs; then the hooks run in tree order.</summary>
    public SceneObject Instantiate(SceneObject? parent = null) => Build(parent?.World ?? World.Current, parent);

    /// <summary>Builds an instance as a root of the given world.</summary>
    public SceneObject InstantiateIn(World world) => Build(world, null);

    private SceneObject Build(World world, SceneObject? parent)
    {
        using (world.Lifecycle.Batch())
        {
            // Records, not tuples: lists of value tuples are framework code that no ahead-of-time image holds,
            // compiled at the first scene's load.
            var made = new List<MadeObject>();
            var root = Create(world, _root, parent, made);
            var ctx = new BindContext(Name, _source, root);
            foreach (var (obj, node, components) in made)
            {
                if (node.Rect is { } rect) FieldBinder.Bind(obj.Rect, rect, ctx, $"'{obj.Path}' rect");
                foreach (var (component, description) in components)
                    if (description.Fields is { } fields) FieldBinder.Bind(component, fields, ctx, $"'{obj.Path}'");
            }
            return root;
        }
    }

    private SceneObject Create(World world, TemplateNode node, SceneObject? parent,
        List<MadeObject> made)
    {
        var obj = new SceneObject(world, node.Name);
        if (parent is not null) obj.SetParent(parent);
        if (!node.Active) obj.SetActive(false);
        var components = new List<MadeComponent>();
        foreach (var d in node.Components)
        {
            var type = TypeResolver.Resolve(d.TypeName);
            if (type is null || !typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            {
                EngineLog.Error($"template '{Name}': '{obj.Path}': component type '{d.TypeName}' "
                                + (type is null ? "not found" : "is not a component type"));
                continue;
            }
            try
            {
                var c = obj.AddComponent(type);
                if (!d.Enabled) c.Enabled = false;
                components.Add(new MadeComponent(c, d));
            }
            catch (Exception ex) when (ex is MissingMethodException or System.Reflection.TargetInvocationException or MemberAccessException)
            {
                EngineLog.Error($"template '{Name}': '{obj.Path}': cannot create {d.TypeName}: {(ex.InnerException ?? ex).Message}");
            }
        }
        made.Add(new MadeObject(obj, node, components));
        foreach (var child in node.Children) Create(world, child, obj, made);
        return obj;
    }

    private sealed record MadeObject(SceneObject Obj, TemplateNode Node, List<MadeComponent> Components);

    private sealed record MadeComponent(Component Component, ComponentDescription Description);
}
