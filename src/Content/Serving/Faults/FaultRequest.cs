using Microsoft.AspNetCore.Http;

namespace Stormkins.Content.Serving.Faults;

/// <summary>What a fault rule looks at in a request: the hot-patch service or a package file, the method, a "Range" header.</summary>
public readonly record struct FaultRequest(bool HotPatch, string? Version, string? Package, string Method, bool HasRange)
{
    public bool IsHead => HttpMethods.IsHead(Method);
    public bool IsGet => HttpMethods.IsGet(Method);
}
