namespace Stormkins.Engine.Java;

/// <summary>
/// A class living in the in-process Java runtime: its name, super class, interfaces, constructors and
/// methods, each given by a JNI signature such as "(Ljava/lang/String;I)V".
/// <para>Bodies see Java values: <c>null</c>, <see cref="string"/> for java.lang.String, boxed primitives
/// (int, long, bool, float, double, short, sbyte, char), <see cref="Dictionary{TKey,TValue}"/> of object to object
/// for java.util.HashMap, <c>object?[]</c> for arrays, a <see cref="JavaClassDefinition"/> for a class object, and
/// whatever a registered constructor made. To throw a Java exception, a body throws <see cref="JavaException"/>;
/// any other exception reaches the caller as "java.lang.RuntimeException".</para>
/// </summary>
public sealed class JavaClassDefinition
{
    private readonly List<JavaMethod> _constructors = new();
    private readonly List<JavaMethod> _methods = new();

    public JavaClassDefinition(string name, string? superName = "java.lang.Object", params string[] interfaces)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        SuperName = name == "java.lang.Object" ? null : superName;
        Interfaces = interfaces;
    }

    /// <summary>The fully qualified name, such as "java.util.HashMap".</summary>
    public string Name { get; }
    public string? SuperName { get; }
    public IReadOnlyList<string> Interfaces { get; }

    internal IReadOnlyList<JavaMethod> Constructors => _constructors;
    internal IReadOnlyList<JavaMethod> Methods => _methods;

    /// <summary>Adds a constructor; <paramref name="create"/> gets the arguments and returns the new object's Java value.</summary>
    public JavaClassDefinition Constructor(string signature, Func<object?[], object> create)
    {
        ArgumentNullException.ThrowIfNull(create);
        var m = new JavaMethod(this, "<init>", signature, isStatic: true, (_, args) => create(args));
        if (m.ReturnType != "V") throw new ArgumentException($"a constructor returns V: {signature}", nameof(signature));
        _constructors.Add(m);
        return this;
    }

    /// <summary>Adds a static method.</summary>
    public JavaClassDefinition StaticMethod(string name, string signature, Func<object?[], object?> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        _methods.Add(new JavaMethod(this, name, signature, isStatic: true, (_, args) => body(args)));
        return this;
    }

    /// <summary>Adds an instance method; the body gets the object's Java value and the arguments.</summary>
    public JavaClassDefinition Method(string name, string signature, Func<object, object?[], object?> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        _methods.Add(new JavaMethod(this, name, signature, isStatic: false, (self, args) => body(self!, args)));
        return this;
    }

    public override string ToString() => "class " + Name;
}
