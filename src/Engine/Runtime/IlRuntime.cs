using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Runtime.Loader;
using Stormkins.Engine.Hosting;

namespace Stormkins.Engine.Runtime;

/// <summary>
/// The IL hot-update runtime on a JIT: assemblies are loaded from bytes into the process for good, and
/// supplementary metadata for ahead-of-time assemblies is only checked, since a JIT compiles whatever it needs.
/// </summary>
public static class IlRuntime
{
    private static readonly object Gate = new();
    private static readonly List<Assembly> Loaded = new();
    private static int _contexts;
    private static Task _compiledAhead = Task.CompletedTask;
    // The context counter keeps counting: it only names contexts, and a name is used once per process.
    static IlRuntime() => ClassWideState.Register(typeof(IlRuntime), () =>
    {
        lock (Gate)
        {
            Loaded.Clear();
            _compiledAhead = Task.CompletedTask;
        }
    });

    /// <summary>
    /// Done once the code of every assembly loaded so far is compiled. Each image's code is compiled on a
    /// worker as it loads, since code from bytes has no ready-made native code: the frame that first runs it
    /// (the game's creation) then does not wait for the JIT. What could not be compiled ahead compiles on its
    /// first call as usual.
    /// </summary>
    public static Task CompiledAhead
    {
        get { lock (Gate) return _compiledAhead; }
    }

    /// <summary>Assemblies loaded from bytes so far, oldest first.</summary>
    public static IReadOnlyList<Assembly> LoadedAssemblies
    {
        get { lock (Gate) return Loaded.ToArray(); }
    }

    /// <summary>
    /// Loads an assembly image. Each image gets its own load context, since one context refuses a second
    /// image with the same assembly name (a newer version of the same hot-update assembly). References to
    /// earlier loaded images resolve to the latest of that name; everything else to the application's own.
    /// Throws <see cref="BadImageFormatException"/> for bytes that are not an assembly.
    /// </summary>
    public static Assembly LoadAssembly(byte[] image)
    {
        ArgumentNullException.ThrowIfNull(image);
        var context = new HotUpdateContext($"hot-update-{Interlocked.Increment(ref _contexts)}");
        var assembly = context.LoadFromStream(new MemoryStream(image, writable: false));
        var compile = Task.Run(() => CompileAhead(assembly));
        lock (Gate)
        {
            Loaded.Add(assembly);
            _compiledAhead = Task.WhenAll(_compiledAhead, compile);
        }
        return assembly;
    }

    /// <summary>
    /// Takes the metadata image of an ahead-of-time assembly. Nothing needs supplementing on a JIT, so this
    /// checks that the bytes are a readable managed assembly and answers as a supplementing runtime would.
    /// </summary>
    public static LoadImageErrorCode LoadMetadataForAotAssembly(byte[]? image, HomologousImageMode mode)
    {
        if (!Enum.IsDefined(mode)) return LoadImageErrorCode.INVALID_MODE;
        if (image is null || image.Length == 0) return LoadImageErrorCode.BAD_IMAGE;
        try
        {
            // PEReader reads lazily and throws (with several exception types) on the first property that
            // touches a broken part, so the whole walk stays inside the try.
            using var pe = new PEReader(new MemoryStream(image, writable: false));
            if (!pe.HasMetadata) return LoadImageErrorCode.NOT_ASSEMBLY;
            var md = pe.GetMetadataReader();
            if (!md.IsAssembly) return LoadImageErrorCode.NOT_ASSEMBLY;
            _ = md.GetString(md.GetAssemblyDefinition().Name);
            foreach (var t in md.TypeDefinitions) _ = md.GetString(md.GetTypeDefinition(t).Name);
            foreach (var r in md.AssemblyReferences) _ = md.GetString(md.GetAssemblyReference(r).Name);
            return LoadImageErrorCode.OK;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return LoadImageErrorCode.BAD_IMAGE;
        }
    }

    private static void CompileAhead(Assembly assembly)
    {
        try { CodeWarmUp.Compile(assembly); }
        catch (Exception ex) when (ex is TypeLoadException or FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            // A reference that cannot be resolved now fails where the code first runs, with its own message.
        }
    }

    private sealed class HotUpdateContext(string name) : AssemblyLoadContext(name, isCollectible: false)
    {
        protected override Assembly? Load(AssemblyName reference)
        {
            lock (Gate)
            {
                for (var i = Loaded.Count - 1; i >= 0; i--)
                    if (AssemblyName.ReferenceMatchesDefinition(reference, Loaded[i].GetName())) return Loaded[i];
            }
            return null;
        }
    }
}
