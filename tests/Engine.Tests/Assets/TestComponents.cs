// The fields below are set by reflection, from templates.
#pragma warning disable CS0649

using System.Numerics;
using Stormkins.Engine;
using Stormkins.Engine.Assets;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Rendering;

namespace Engine.Tests.Assets;

internal enum Mode { Off = 0, Slow = 1, Fast = 7 }

internal sealed class Inner
{
    public string Label = "";
    public Vector2 Offset;
}

internal struct Span
{
    public int From;
    public int To;
}

/// <summary>A component with a field of every kind the binder knows.</summary>
internal sealed class Fielded : Component
{
    public int Count = -1;
    public long Big;
    public float Speed;
    public double Ratio;
    public byte Small;
    public bool Flag;
    public string? Title = "default";
    public Mode Mode = Mode.Off;
    public Color Tint = Color.White;
    public Vector2 Size;
    public int[]? Numbers;
    public List<string>? Names;
    public Inner? Nested;
    public List<Inner>? NestedList;
    public Span Range;
    public int? Maybe = 3;
    public Dictionary<string, int>? Scores;
    public readonly List<int> Fixed = new();
    public int Settable { get; set; }
    public int ReadOnly => 1;

    public SceneObject? Target;
    public Marker? MarkerRef;
    public Component? AnyComponent;
    public List<Marker>? Markers;
    public ObjectTemplate? Row;
    public Texture? Icon;
    public Settings? Config;
}

internal sealed class Marker : Component
{
    public string Tag = "";
}

internal sealed class OtherMarker : Component { }

internal sealed class Settings : DataAsset
{
    public string GameName = "";
    public Mode Mode;
    public int Version = 1;
}

/// <summary>Notes, when created, what it can already see: its own fields and a child by path.</summary>
internal sealed class CreatedProbe : Component
{
    public static readonly List<string> Journal = new();
    public string Tag = "";
    public string? ChildPath;

    protected internal override void OnCreated()
    {
        var child = ChildPath is null ? null : Owner.Find(ChildPath)?.GetComponent<Marker>();
        Journal.Add(ChildPath is null ? $"{Tag} created" : $"{Tag} created, sees '{child?.Tag}'");
    }

    protected internal override void OnEnabled() => Journal.Add($"{Tag} enabled");
}

/// <summary>Methods a template can wire an event to.</summary>
internal sealed class Clicker : Component
{
    public readonly List<string> Calls = new();
    public void Pressed() => Calls.Add("pressed");
    public void Named(string name) => Calls.Add(name);
    public void Count(int n) => Calls.Add($"count {n}");
}

/// <summary>Raises a scene event with a count.</summary>
internal sealed class Counter : Component
{
    public SceneEvent<int> Changed = new();
}
