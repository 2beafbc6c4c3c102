using Stormkins.Engine.Assets;
using Stormkins.Engine.Hosting;

/// <summary>
/// Base of configuration data assets. The slot is part of the asset type's shape; the shell keeps its
/// own cache (<c>ProjectSettings</c>) and never uses it.
/// </summary>
public abstract class ScriptableSingleton<T> : DataAsset where T : ScriptableSingleton<T>
{
#pragma warning disable CS0649 // never filled: the editor tools own it
    protected static T? _instance;
#pragma warning restore CS0649
static ScriptableSingleton() => ClassWideState.Register(typeof(ScriptableSingleton<T>), () => _instance = null);
}
