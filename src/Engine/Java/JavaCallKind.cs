namespace Stormkins.Engine.Java;

/// <summary>What a recorded call into the Java runtime did.</summary>
public enum JavaCallKind
{
    OpenClass,
    ReleaseClass,
    NewObject,
    ReleaseObject,
    CallStatic,
    CallMethod,
    GetMethodId,
    CallRaw,
}
