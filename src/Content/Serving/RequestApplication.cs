using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Stormkins.Content.Serving;

/// <summary>
/// What the web server runs for each request: one request delegate, without a host, a service container or
/// endpoint routing: those took about 70 ms of CPU of a server starting inside a player, most of its start and
/// first request, and a dev server needs none of them. The results it writes ask their request's services only
/// for a logger factory.
/// </summary>
internal sealed class RequestApplication(RequestDelegate handle) : IHttpApplication<HttpContext>, IServiceProvider
{
    public HttpContext CreateContext(IFeatureCollection contextFeatures) => new DefaultHttpContext(contextFeatures) { RequestServices = this };

    public Task ProcessRequestAsync(HttpContext context) => handle(context);

    public void DisposeContext(HttpContext context, Exception? exception) { }

    public object? GetService(Type serviceType) => serviceType == typeof(ILoggerFactory) ? NullLoggerFactory.Instance : null;
}
