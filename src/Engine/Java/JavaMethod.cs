namespace Stormkins.Engine.Java;

/// <summary>A constructor or method of a <see cref="JavaClassDefinition"/>, with its parsed signature.</summary>
internal sealed class JavaMethod
{
    public JavaMethod(JavaClassDefinition owner, string name, string signature, bool isStatic, Func<object?, object?[], object?> body)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Owner = owner;
        Name = name;
        Signature = signature;
        IsStatic = isStatic;
        Body = body;
        (ParameterTypes, ReturnType) = JniSignature.Parse(signature);
    }

    public JavaClassDefinition Owner { get; }
    public string Name { get; }
    public string Signature { get; }
    public bool IsStatic { get; }
    public Func<object?, object?[], object?> Body { get; }

    /// <summary>Descriptors of the parameters ("I", "Ljava/lang/String;", "[I", ...).</summary>
    public IReadOnlyList<string> ParameterTypes { get; }
    public string ReturnType { get; }
}
