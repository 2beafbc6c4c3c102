/*
 * Tests IlRuntime, which loads assemblies from bytes at run time and checks metadata images. Image
 * builds a tiny assembly in memory with one Marker class, and CallValue runs its static Value
 * method, so the returned number tells which image's code ran. Images can also derive from an
 * engine type or call into another image, which tests how references are resolved. The metadata
 * tests feed good and damaged images to the checker and compare error codes. Loaded assemblies
 * stay in the process, so tests give their images different names unless a clash is the point.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using Stormkins.Engine;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Runtime;
using Stormkins.Engine.Timing;

namespace Engine.Tests.Runtime;

public class IlRuntimeTests
{
    /// <summary>An assembly image with one class whose static Value() returns the given number.</summary>
    private static byte[] Image(string assemblyName, int value, Type? componentBase = null, MethodInfo? callInstead = null)
    {
        // The value is also part of the version, so it must be a small non-negative number. Two
        // images with the same name but different values therefore differ in version too.
        var ab = new PersistedAssemblyBuilder(new AssemblyName(assemblyName) { Version = new Version(1, 0, value, 0) }, typeof(object).Assembly);
        var module = ab.DefineDynamicModule(assemblyName);
        var type = module.DefineType(assemblyName + ".Marker", TypeAttributes.Public | TypeAttributes.Class, componentBase ?? typeof(object));
        type.DefineDefaultConstructor(MethodAttributes.Public);
        var m = type.DefineMethod("Value", MethodAttributes.Public | MethodAttributes.Static, typeof(int), Type.EmptyTypes);
        var il = m.GetILGenerator();
        // With a method to call, the result is that method's value plus this one: 40 from the
        // basis and 2 here give 42. The call also puts a reference to the other assembly into the
        // image.
        if (callInstead is not null)
        {
            il.Emit(OpCodes.Call, callInstead);
            il.Emit(OpCodes.Ldc_I4, value);
            il.Emit(OpCodes.Add);
        }
        else il.Emit(OpCodes.Ldc_I4, value);
        il.Emit(OpCodes.Ret);
        // The type has to be completed before the assembly is saved.
        type.CreateType();
        using var stream = new MemoryStream();
        ab.Save(stream);
        return stream.ToArray();
    }

    /// <summary>
    /// Value is static, so Invoke needs no target. A wrong type name ends in a
    /// NullReferenceException here.
    /// </summary>
    private static int CallValue(Assembly a, string typeName) =>
        (int)a.GetType(typeName)!.GetMethod("Value")!.Invoke(null, null)!;

    [Fact]
    public void Two_images_with_the_same_name_load_side_by_side()
    {
        var first = IlRuntime.LoadAssembly(Image("SameName.HotUpdate", 1));
        var second = IlRuntime.LoadAssembly(Image("SameName.HotUpdate", 2));
        Assert.Equal(1, CallValue(first, "SameName.HotUpdate.Marker"));
        Assert.Equal(2, CallValue(second, "SameName.HotUpdate.Marker"));
        Assert.Contains(second, AppDomain.CurrentDomain.GetAssemblies());
        // The newest image is expected last, which holds only if nothing else loads one between
        // the two steps.
        Assert.Same(second, IlRuntime.LoadedAssemblies[^1]);
    }

    [Fact]
    public void A_loaded_image_shares_the_engine_types_and_sees_images_loaded_before_it()
    {
        // The basis derives from Component. Its base type must resolve to the engine already
        // running and not to a second copy, or AddComponent below could not treat Marker as a
        // component.
        var basis = IlRuntime.LoadAssembly(Image("Chain.Basis", 40, typeof(Component)));
        var dependent = IlRuntime.LoadAssembly(Image("Chain.Dependent", 2,
            callInstead: basis.GetType("Chain.Basis.Marker")!.GetMethod("Value")));
        // Running the method forces the reference to Chain.Basis to be resolved, so 42 proves that
        // the earlier image was found.
        Assert.Equal(42, CallValue(dependent, "Chain.Dependent.Marker"));

        var world = new World(new ManualClock());
        var added = new SceneObject(world, "game").AddComponent(basis.GetType("Chain.Basis.Marker")!);
        Assert.IsAssignableFrom<Component>(added);
    }

    [Fact]
    public async Task Loaded_images_are_compiled_ahead_also_when_their_code_calls_an_image_it_cannot_find()
    {
        // The basis lives in a context of its own, out of the hot-update images' reach: the dependent's call
        // into it cannot be compiled ahead (nor run), and the compile-ahead still finishes without a fault.
        var hidden = new System.Runtime.Loader.AssemblyLoadContext("hidden-basis")
            .LoadFromStream(new MemoryStream(Image("Ahead.Hidden", 5)));
        IlRuntime.LoadAssembly(Image("Ahead.Dependent", 1, callInstead: hidden.GetType("Ahead.Hidden.Marker")!.GetMethod("Value")));
        // This image is loaded after the one that cannot be compiled, so its result shows that the
        // failure does not spoil later work.
        var fine = IlRuntime.LoadAssembly(Image("Ahead.Fine", 3));
        // Waiting rethrows a fault of the task and throws a TimeoutException after 30 seconds, so
        // a hang fails the test and does not block the run.
        await IlRuntime.CompiledAhead.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(IlRuntime.CompiledAhead.IsCompletedSuccessfully);
        Assert.Equal(3, CallValue(fine, "Ahead.Fine.Marker"));
    }

    /// <summary>
    /// Loading reports bad bytes with an exception, whereas the metadata check below answers with
    /// an error code.
    /// </summary>
    [Fact]
    public void Bytes_that_are_not_an_assembly_do_not_load() =>
        Assert.Throws<BadImageFormatException>(() => IlRuntime.LoadAssembly([1, 2, 3, 4]));

    /// <summary>
    /// Cases carry a name and the expected code; the test turns the name into bytes. The damaged
    /// variants are cut or altered from a built image that passes by itself, so the damage is what
    /// causes the refusal.
    /// </summary>
    public static TheoryData<string, LoadImageErrorCode> MetadataCases() => new()
    {
        { "core library", LoadImageErrorCode.OK },
        { "built image", LoadImageErrorCode.OK },
        { "empty", LoadImageErrorCode.BAD_IMAGE },
        { "random bytes", LoadImageErrorCode.BAD_IMAGE },
        { "first 400 bytes", LoadImageErrorCode.BAD_IMAGE },
        { "first half", LoadImageErrorCode.BAD_IMAGE },
        { "metadata scrambled", LoadImageErrorCode.BAD_IMAGE },
        { "module without manifest", LoadImageErrorCode.NOT_ASSEMBLY },
    };

    [Theory]
    [MemberData(nameof(MetadataCases))]
    public void Metadata_images_are_checked_for_a_readable_assembly(string name, LoadImageErrorCode expected)
    {
        var built = Image("Meta.Check", 3);
        byte[] image = name switch
        {
            "core library" => File.ReadAllBytes(typeof(object).Assembly.Location),
            "built image" => built,
            "empty" => [],
            "random bytes" => RandomBytes(4096),
            "first 400 bytes" => built[..400],
            "first half" => built[..(built.Length / 2)],
            "metadata scrambled" => Scrambled(built),
            "module without manifest" => ModuleOnlyImage(),
            _ => throw new ArgumentException(name),
        };
        Assert.Equal(expected, IlRuntime.LoadMetadataForAotAssembly(image, HomologousImageMode.Superset));
    }

    /// <summary>
    /// The image is a valid one, so the mode is the only reason left for refusing it.
    /// </summary>
    [Fact]
    public void An_unknown_mode_is_refused() =>
        Assert.Equal(LoadImageErrorCode.INVALID_MODE,
            IlRuntime.LoadMetadataForAotAssembly(Image("Meta.Mode", 1), (HomologousImageMode)7));

    private static byte[] RandomBytes(int n)
    {
        var b = new byte[n];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(b);
        return b;
    }

    private static byte[] Scrambled(byte[] image)
    {
        var copy = (byte[])image.Clone();
        using var pe = new PEReader(new MemoryStream(image));
        var start = pe.PEHeaders.MetadataStartOffset;
        var size = pe.PEHeaders.MetadataSize;
        // Only the metadata block is overwritten, and in a copy. The headers around it stay valid,
        // so the checker can locate the metadata and must notice that its content is unreadable.
        new Random(3).NextBytes(copy.AsSpan(start, size));
        return copy;
    }

    private static byte[] ModuleOnlyImage()
    {
        var md = new MetadataBuilder();
        // A module row is added but no assembly row, so the metadata is readable yet describes no
        // assembly. This separates NOT_ASSEMBLY from BAD_IMAGE.
        md.AddModule(0, md.GetOrAddString("Lonely.netmodule"), md.GetOrAddGuid(Guid.NewGuid()), default, default);
        // Metadata needs the <Module> type as its first type row. Its field and method lists start
        // at row 1 of tables that have no rows, which means that it has no members.
        md.AddTypeDefinition(default, default, md.GetOrAddString("<Module>"), default,
            MetadataTokens.FieldDefinitionHandle(1), MetadataTokens.MethodDefinitionHandle(1));
        var pe = new ManagedPEBuilder(PEHeaderBuilder.CreateLibraryHeader(), new MetadataRootBuilder(md), new BlobBuilder());
        var blob = new BlobBuilder();
        pe.Serialize(blob);
        return blob.ToArray();
    }
}
