namespace Stormkins.Engine.Assets;

/// <summary>A field value that cannot be applied; the binder logs it and goes on with the next field.</summary>
internal sealed class BindException(string message) : Exception(message);
