using Stormkins.Engine.Java;

namespace Stormkins.DeviceSdk.Java;

/// <summary>
/// The methods of one of the stand-in's Java classes. Each body runs behind the script's failure check:
/// a method the script fails throws, answers with its failure message, or stays silent instead.
/// </summary>
internal sealed class MethodTable
{
    public const string S = "Ljava/lang/String;";
    public const string Map = "Ljava/util/Map;";

    private readonly NativeSdkStandIn _sdk;

    public MethodTable(NativeSdkStandIn sdk, string className)
    {
        _sdk = sdk;
        Definition = new JavaClassDefinition(className);
    }

    public JavaClassDefinition Definition { get; }

    public string Name => Definition.Name;

    /// <summary>Names of the static methods, for the check that every bridge row finds its method.</summary>
    public List<string> MethodNames { get; } = new();

    /// <summary>A method that returns nothing; <paramref name="failure"/> is the message a scripted error answers with.</summary>
    public MethodTable Void(string name, string parameters, Action<object?[]> body, string? failure = null) =>
        Add(name, "(" + parameters + ")V", a => { body(a); return null; }, null, failure is null ? null : _ => Fail(failure, name));

    /// <summary>A void method whose scripted error is answered in its own way (the payment's failure carries the order).</summary>
    public MethodTable Void(string name, string parameters, Action<object?[]> body, Action<object?[]> fail) =>
        Add(name, "(" + parameters + ")V", a => { body(a); return null; }, null, fail);

    public MethodTable Text(string name, string parameters, Func<object?[], string?> body) => Add(name, "(" + parameters + ")" + S, body, null, null, garbles: true);

    public MethodTable Flag(string name, string parameters, Func<object?[], bool> body) => Add(name, "(" + parameters + ")Z", a => body(a), false, null);

    public MethodTable Long(string name, string parameters, Func<object?[], long> body) => Add(name, "(" + parameters + ")J", a => body(a), 0L, null);

    /// <summary>A static method returning an object of the given class descriptor (never failed by the script).</summary>
    public MethodTable Object(string name, string signature, Func<object?[], object?> body)
    {
        Definition.StaticMethod(name, signature, body);
        MethodNames.Add(name);
        return this;
    }

    public MethodTable Constructor(string signature, Func<object?[], object> create)
    {
        Definition.Constructor(signature, create);
        return this;
    }

    public MethodTable Instance(string name, string signature, Func<object, object?[], object?> body)
    {
        Definition.Method(name, signature, (self, a) =>
        {
            _sdk.Note(name, a);
            return body(self, a);
        });
        return this;
    }

    private void Fail(string failure, string method) => _sdk.Answers.Send(failure, SdkError.Injected(method).ToJson());

    private MethodTable Add(string name, string signature, Func<object?[], object?> body, object? silentResult, Action<object?[]>? fail, bool garbles = false)
    {
        MethodNames.Add(name);
        Definition.StaticMethod(name, signature, a =>
        {
            _sdk.Note(name, a);
            switch (_sdk.Script?.FailureOf(name, _sdk.CallCount(name)))
            {
                case FailureKind.Exception:
                    throw new JavaException("java.lang.IllegalStateException", $"{name} failed as the device SDK script asks");
                case FailureKind.Silent:
                    return silentResult;
                case FailureKind.Garbled when garbles:
                    return body(a) is string text ? text[..(text.Length / 2)] : null;
                case FailureKind.Error when fail is not null:
                    fail(a);
                    return silentResult;
                case FailureKind.Error:
                case FailureKind.Garbled:
                    // A method without a failure message (or a text answer to garble) can only fail by throwing.
                    throw new JavaException("java.lang.IllegalStateException", $"{name} failed as the device SDK script asks");
            }
            return body(a);
        });
        return this;
    }
}
