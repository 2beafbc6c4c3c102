using System.Diagnostics.CodeAnalysis;
using Stormkins.Engine.Assets;

namespace Stormkins.Engine.Objects;

/// <summary>The engine's object test: a destroyed object or component, or an unloaded data asset, tests as empty.</summary>
public static class ObjectTest
{
    public static bool Exists([NotNullWhen(true)] this SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool Exists([NotNullWhen(true)] this Component? component) => component is not null && !component.IsDestroyed;

    public static bool Exists([NotNullWhen(true)] this DataAsset? asset) => asset is not null && !asset.IsUnloaded;
}
