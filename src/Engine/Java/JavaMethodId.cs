namespace Stormkins.Engine.Java;

/// <summary>A method found by name and JNI signature, for raw calls that skip the lookup.</summary>
public sealed class JavaMethodId
{
    internal JavaMethodId(JavaMethod method) => Method = method;

    internal JavaMethod Method { get; }

    public string ClassName => Method.Owner.Name;
    public string Name => Method.Name;
    public string Signature => Method.Signature;
    public bool IsStatic => Method.IsStatic;

    public override string ToString() => $"{ClassName}.{Name}{Signature}";
}
