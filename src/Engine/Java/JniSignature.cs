/*
 * Splits JNI method signatures into type descriptors and converts between descriptors and dotted
 * class names. Parse walks the text once, sharing its index with Next, which consumes one
 * descriptor per call; malformed text ends in an ArgumentException. IsReference and ClassName read
 * the first character, so they need a non-empty descriptor.
 */
namespace Stormkins.Engine.Java;

/// <summary>JNI type descriptors and method signatures.</summary>
internal static class JniSignature
{
    public static (IReadOnlyList<string> Parameters, string Return) Parse(string signature)
    {
        ArgumentNullException.ThrowIfNull(signature);
        if (signature.Length < 3 || signature[0] != '(') throw Bad(signature);
        var list = new List<string>();
        var i = 1;
        while (i < signature.Length && signature[i] != ')') list.Add(Next(signature, ref i));
        if (i >= signature.Length) throw Bad(signature);
        i++;
        // Void is accepted only here, because Next rejects V: "(V)V" and "()[V" both throw.
        var ret = i < signature.Length && signature[i] == 'V' ? "V" : Next(signature, ref i);
        // Next has already moved past its descriptor and never returns "V", so only void still
        // needs this step.
        if (ret == "V") i++;
        if (i != signature.Length) throw Bad(signature);
        return (list, ret);
    }

    private static string Next(string s, ref int i)
    {
        // Taken before the brackets are skipped, so "[[I" comes back whole as one descriptor.
        var start = i;
        while (i < s.Length && s[i] == '[') i++;
        if (i >= s.Length) throw Bad(s);
        switch (s[i])
        {
            case 'Z' or 'B' or 'C' or 'S' or 'I' or 'J' or 'F' or 'D':
                i++;
                break;
            case 'L':
                var end = s.IndexOf(';', i);
                // Rejects a missing semicolon and the empty name in "L;".
                if (end < 0 || end == i + 1) throw Bad(s);
                i = end + 1;
                break;
            default:
                throw Bad(s);
        }
        return s[start..i];
    }

    public static bool IsReference(string descriptor) => descriptor[0] is 'L' or '[';

    /// <summary>"Ljava/lang/String;" → "java.lang.String"; "[Ljava/lang/String;" → "[Ljava.lang.String;"; "I" stays.</summary>
    public static string ClassName(string descriptor) =>
        descriptor[0] == 'L' ? descriptor[1..^1].Replace('/', '.') : descriptor.Replace('/', '.');

    /// <summary>The descriptor of a reference class name: "java.lang.String" → "Ljava/lang/String;".</summary>
    public static string Descriptor(string className) =>
        className.StartsWith('[') ? className.Replace('.', '/') : "L" + className.Replace('.', '/') + ";";

    private static ArgumentException Bad(string s) => new($"not a JNI method signature: \"{s}\"", "signature");
}
