namespace Stormkins.Engine.Java;

/// <summary>A failure on the Java side (a missing class or method, or an exception a Java method threw), raised to the caller.</summary>
public sealed class JavaException : Exception
{
    public JavaException(string javaClassName, string? message, Exception? inner = null)
        : base($"{javaClassName}: {message}", inner)
    {
        JavaClassName = javaClassName;
        JavaMessage = message;
    }

    /// <summary>The Java exception's class, such as "java.lang.ClassNotFoundException".</summary>
    public string JavaClassName { get; }

    public string? JavaMessage { get; }
}
