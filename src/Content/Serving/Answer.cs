using Microsoft.AspNetCore.Http;

namespace Stormkins.Content.Serving;

/// <summary>
/// Endpoint handlers as plain request delegates: a handler with parameters is bound by code the host generates
/// and compiles on the first request, which held that request (and the player waiting on an embedded server)
/// for tens of milliseconds.
/// </summary>
internal static class Answer
{
    public static RequestDelegate With(Func<HttpContext, IResult> handler) => ctx => handler(ctx).ExecuteAsync(ctx);

    public static RequestDelegate With(Func<HttpContext, Task<IResult>> handler) => async ctx => await (await handler(ctx)).ExecuteAsync(ctx);

    /// <summary>A route value the pattern always has.</summary>
    public static string Route(HttpContext ctx, string name) => ctx.Request.RouteValues[name] as string ?? "";
}
