/*
 * Registers a small set of java.lang and java.util classes with a JavaRuntime, each member being a
 * lambda filed under its Java name and descriptor. Java objects are held as ordinary .NET values:
 * a String is a string, an Integer a boxed int, a HashMap a Dictionary and an object array an
 * object?[]. The lambdas therefore cast self and their arguments to those types. Failures that
 * Java code expects are thrown as JavaException with the Java class name. Arrays also need the
 * runtime's help, since their Java type is recorded there when they are made and read back on
 * later access.
 */
using System.Globalization;

namespace Stormkins.Engine.Java;

/// <summary>The standard Java classes the bridge relies on, as far as it uses them.</summary>
internal static class BuiltInJavaClasses
{
    /// <summary>
    /// Pieces of JVM descriptors, which put parameter types in parentheses before the return type:
    /// "(Ljava/lang/Object;)Z" takes one object and returns a boolean. Overloads of one name differ
    /// only here.
    /// </summary>
    private const string Obj = "Ljava/lang/Object;";
    private const string Str = "Ljava/lang/String;";

    public static void AddTo(JavaRuntime rt)
    {
        // The null superclass marks the root of the hierarchy. Equality is that of .NET, so
        // strings and boxed ints compare by value.
        rt.Register(new JavaClassDefinition("java.lang.Object", null)
            .Constructor("()V", _ => new object())
            .Method("toString", "()" + Str, (self, _) => ToJavaString(self))
            .Method("equals", $"({Obj})Z", (self, a) => Equals(self, a[0]))
            .Method("hashCode", "()I", (self, _) => self.GetHashCode()));

        // A Java Class object is the JavaClassDefinition itself, which is also what
        // Array.newInstance receives as its component type.
        rt.Register(new JavaClassDefinition("java.lang.Class")
            .Method("getName", "()" + Str, (self, _) => ((JavaClassDefinition)self).Name));

        // Constructors get no self; they return the value that becomes the new object. The valueOf
        // overloads share ToJavaString, which picks the format from the boxed type, so valueOf of
        // a null object gives "null".
        rt.Register(new JavaClassDefinition("java.lang.String", "java.lang.Object", "java.lang.CharSequence", "java.lang.Comparable", "java.io.Serializable")
            .Constructor("()V", _ => "")
            .Constructor($"({Str})V", a => (string)(a[0] ?? throw Npe("new String(null)")))
            .Method("length", "()I", (self, _) => ((string)self).Length)
            .Method("isEmpty", "()Z", (self, _) => ((string)self).Length == 0)
            .StaticMethod("valueOf", $"(I){Str}", a => ToJavaString(a[0]))
            .StaticMethod("valueOf", $"(J){Str}", a => ToJavaString(a[0]))
            .StaticMethod("valueOf", $"(Z){Str}", a => ToJavaString(a[0]))
            .StaticMethod("valueOf", $"({Obj}){Str}", a => ToJavaString(a[0])));

        rt.Register(new JavaClassDefinition("java.lang.Number", "java.lang.Object", "java.io.Serializable"));
        // longValue unboxes to int before widening, because unboxing an int straight to long
        // throws. parseInt takes an optional sign and digits: "-12" gives -12, while null, "", "
        // 12" and "2147483648" (too large for an int) throw NumberFormatException.
        rt.Register(new JavaClassDefinition("java.lang.Integer", "java.lang.Number", "java.lang.Comparable")
            .Constructor("(I)V", a => (int)a[0]!)
            .Method("intValue", "()I", (self, _) => (int)self)
            .Method("longValue", "()J", (self, _) => (long)(int)self)
            .StaticMethod("valueOf", "(I)Ljava/lang/Integer;", a => (int)a[0]!)
            .StaticMethod("parseInt", $"({Str})I", a => int.TryParse((string?)a[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)
                ? v
                : throw new JavaException("java.lang.NumberFormatException", $"For input string: \"{a[0]}\"")));

        rt.Register(new JavaClassDefinition("java.util.AbstractMap", "java.lang.Object", "java.util.Map"));
        rt.Register(new JavaClassDefinition("java.util.HashMap", "java.util.AbstractMap", "java.util.Map", "java.lang.Cloneable", "java.io.Serializable")
            .Constructor("()V", _ => new Dictionary<object, object?>())
            .Method("put", $"({Obj}{Obj}){Obj}", (self, a) =>
            {
                var map = (Dictionary<object, object?>)self;
                // A Dictionary cannot hold a null key, so put refuses it, while get, containsKey
                // and remove treat it as absent. Values may be null, so only containsKey tells a
                // stored null from a missing key.
                var key = a[0] ?? throw Npe("null keys are not supported");
                // Read before the overwrite, since put returns the old value; for a new key this
                // leaves null.
                map.TryGetValue(key, out var previous);
                map[key] = a[1];
                return previous;
            })
            .Method("get", $"({Obj}){Obj}", (self, a) => a[0] is { } k ? ((Dictionary<object, object?>)self).GetValueOrDefault(k) : null)
            .Method("containsKey", $"({Obj})Z", (self, a) => a[0] is { } k && ((Dictionary<object, object?>)self).ContainsKey(k))
            .Method("remove", $"({Obj}){Obj}", (self, a) => a[0] is { } k && ((Dictionary<object, object?>)self).Remove(k, out var v) ? v : null)
            .Method("size", "()I", (self, _) => ((Dictionary<object, object?>)self).Count)
            .Method("isEmpty", "()Z", (self, _) => ((Dictionary<object, object?>)self).Count == 0));

        rt.Register(new JavaClassDefinition("java.lang.reflect.Array")
            .StaticMethod("newInstance", $"(Ljava/lang/Class;I){Obj}", a =>
            {
                var component = (JavaClassDefinition)(a[0] ?? throw Npe("component type"));
                var length = (int)a[1]!;
                // Checked before allocating, so the caller sees Java's exception and not the .NET
                // one for a negative size.
                if (length < 0) throw new JavaException("java.lang.NegativeArraySizeException", length.ToString(CultureInfo.InvariantCulture));
                var array = new object?[length];
                // An object?[] does not carry its Java component type, so the runtime keeps it:
                // String is recorded as "[Ljava.lang.String;". The set, get and getLength methods
                // depend on this record.
                rt.Remember(array, "[L" + component.Name + ";");
                return array;
            })
            .StaticMethod("set", $"({Obj}I{Obj})V", a =>
            {
                var array = Array(rt, a[0], out var component);
                var i = Index(array, (int)a[1]!);
                // Null fits any component type. A value whose class the runtime does not know
                // counts as a plain Object. The check comes before the store, so a refused value
                // leaves the array unchanged.
                if (a[2] is { } v && !rt.IsAssignable(rt.ClassOf(v) ?? "java.lang.Object", component))
                    throw new JavaException("java.lang.IllegalArgumentException", "array element type mismatch");
                array[i] = a[2];
                return null;
            })
            .StaticMethod("get", $"({Obj}I){Obj}", a =>
            {
                var array = Array(rt, a[0], out _);
                return array[Index(array, (int)a[1]!)];
            })
            .StaticMethod("getLength", $"({Obj})I", a => Array(rt, a[0], out _).Length));
    }

    /// <summary>
    /// Checks that the value is an object array with a recorded class and cuts out the component
    /// name: "[Ljava.lang.String;" gives "java.lang.String". Null, and class names of another form
    /// such as "[I", raise IllegalArgumentException.
    /// </summary>
    private static object?[] Array(JavaRuntime rt, object? value, out string component)
    {
        if (value is not object?[] array || rt.ClassOf(array) is not { } cls || !cls.StartsWith("[L"))
            throw new JavaException("java.lang.IllegalArgumentException", "Argument is not an array");
        component = cls[2..^1];
        return array;
    }

    /// <summary>
    /// Returns the index unchanged when it is in range, so callers can use it in place and Java
    /// code gets its own exception type.
    /// </summary>
    private static int Index(object?[] array, int i) =>
        i >= 0 && i < array.Length ? i : throw new JavaException("java.lang.ArrayIndexOutOfBoundsException", $"Index {i} out of bounds for length {array.Length}");

    private static JavaException Npe(string what) => new("java.lang.NullPointerException", what);

    /// <summary>The text Java's toString would give for the values the runtime holds.</summary>
    internal static string ToJavaString(object? v) => v switch
    {
        null => "null",
        string s => s,
        bool b => b ? "true" : "false",
        float f => JavaFraction(f.ToString("R", CultureInfo.InvariantCulture)),
        double d => JavaFraction(d.ToString("R", CultureInfo.InvariantCulture)),
        IFormattable n => n.ToString(null, CultureInfo.InvariantCulture),
        Dictionary<object, object?> map => "{" + string.Join(", ", map.Select(kv => ToJavaString(kv.Key) + "=" + ToJavaString(kv.Value))) + "}",
        JavaClassDefinition c => "class " + c.Name,
        _ => v.ToString() ?? "",
    };

    /// <summary>
    /// Java writes whole floats and doubles with a fraction, .NET does not: "3" becomes "3.0",
    /// while "1.5" and "NaN" stay as they are.
    /// </summary>
    private static string JavaFraction(string s) => s.Contains('.') || s.Contains('E') || s.Contains('N') || s.Contains('∞') ? s : s + ".0";
}
