using System.Diagnostics.CodeAnalysis;

namespace Stormkins.Engine.Objects;

/// <summary>The engine's object test: a destroyed object or component tests as empty.</summary>
public static class ObjectTest
{
    public static bool Exists([NotNullWhen(true)] this SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool Exists([NotNullWhen(true)] this Component? component) => component is not null && !component.IsDestroyed;
}
