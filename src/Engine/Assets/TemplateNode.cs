/*
 * Turns a template's JSON into the tree of nodes that ObjectTemplate keeps and walks for every
 * instance it builds. Read checks one object, hands its components to ReadComponent and calls
 * itself for the children, so the first malformed piece ends the whole read with an
 * InvalidDataException. The tree is shared by all instances, so nothing may change it after
 * reading. Type names are only checked as text here and are resolved when an instance is built.
 */
using System.Text.Json;

namespace Stormkins.Engine.Assets;

/// <summary>One object of a template: what the JSON form says about it, checked when the template is read.</summary>
internal sealed class TemplateNode
{
    public string Name = "Object";
    public bool Active = true;
    public JsonElement? Rect;
    public readonly List<ComponentDescription> Components = new();
    public readonly List<TemplateNode> Children = new();

    /// <summary>
    /// Matching is case-sensitive, so "Name" is rejected as unknown. A new key must be added here
    /// as well as read below.
    /// </summary>
    private static readonly HashSet<string> NodeKeys = ["name", "active", "rect", "components", "children"];
    private static readonly HashSet<string> ComponentKeys = ["type", "enabled", "fields"];

    /// <summary>Reads a node and its subtree; a malformed one throws <see cref="InvalidDataException"/> naming where.</summary>
    public static TemplateNode Read(JsonElement e, string parentPath)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{Describe(parentPath)}: an object must be a JSON object");
        var node = new TemplateNode();
        if (e.TryGetProperty("name", out var name))
            node.Name = name.ValueKind == JsonValueKind.String ? name.GetString()! : throw new InvalidDataException($"{Describe(parentPath)}: \"name\" must be a string");
        // Grows by one name per level: a child "Bar" under the root "Root" is reported as
        // 'Root/Bar'.
        var path = parentPath.Length == 0 ? node.Name : parentPath + "/" + node.Name;
        foreach (var p in e.EnumerateObject())
            if (!NodeKeys.Contains(p.Name)) throw new InvalidDataException($"'{path}': unknown key \"{p.Name}\"");
        if (e.TryGetProperty("active", out var active))
            node.Active = active.ValueKind is JsonValueKind.True or JsonValueKind.False
                ? active.GetBoolean()
                : throw new InvalidDataException($"'{path}': \"active\" must be true or false");
        // The clone outlives the JsonDocument, which ObjectTemplate.Parse disposes once the tree
        // is read; an uncloned element would throw when an instance binds it.
        if (e.TryGetProperty("rect", out var rect))
            node.Rect = rect.ValueKind == JsonValueKind.Object ? rect.Clone() : throw new InvalidDataException($"'{path}': \"rect\" must be an object");
        if (e.TryGetProperty("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"'{path}': \"components\" must be an array");
            foreach (var c in components.EnumerateArray()) node.Components.Add(ReadComponent(c, path));
        }
        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"'{path}': \"children\" must be an array");
            // Recursion depth is bounded by the parser's MaxDepth of 256, and each generation uses
            // two JSON levels, the array and the object.
            foreach (var c in children.EnumerateArray()) node.Children.Add(Read(c, path));
        }
        return node;
    }

    private static ComponentDescription ReadComponent(JsonElement c, string path)
    {
        if (c.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"'{path}': a component must be a JSON object");
        foreach (var p in c.EnumerateObject())
            if (!ComponentKeys.Contains(p.Name)) throw new InvalidDataException($"'{path}': unknown component key \"{p.Name}\"");
        if (!c.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(type.GetString()))
            throw new InvalidDataException($"'{path}': a component needs \"type\", its full type name");
        var enabled = true;
        if (c.TryGetProperty("enabled", out var en))
            enabled = en.ValueKind is JsonValueKind.True or JsonValueKind.False
                ? en.GetBoolean()
                : throw new InvalidDataException($"'{path}': \"enabled\" must be true or false");
        // Stays null without the key, so FieldsOf skips the component and Build binds nothing to
        // it.
        JsonElement? fields = null;
        if (c.TryGetProperty("fields", out var f))
            fields = f.ValueKind == JsonValueKind.Object ? f.Clone() : throw new InvalidDataException($"'{path}': \"fields\" must be an object");
        return new ComponentDescription(type.GetString()!.Trim(), enabled, fields);
    }

    private static string Describe(string parentPath) => parentPath.Length == 0 ? "the root" : $"a child of '{parentPath}'";
}
