using System.Globalization;
using Stormkins.Bench.Net;

// Web-request figures against a loopback server started here.
// Usage: dotnet run -c Release --project bench/Net.Bench [-- --mib N --runs N --requests N --url URL]
// (--url measures the download against another server instead of the one started here).
var options = BenchOptions.Parse(args);
var package = new byte[options.Mebibytes * 1024 * 1024];
new Random(7).NextBytes(package);
await using var server = await BenchServer.StartAsync(package);

var missed = 0;
foreach (var line in new[]
{
    NetFigures.FramesToResume(server.BaseUrl + "/small", options.Requests),
    NetFigures.Throughput(options.Url ?? server.BaseUrl + "/package.zip", options.Url is null ? package.Length : -1, options.Runs),
})
{
    Console.WriteLine(line.Text);
    if (!line.Met) missed++;
}
return missed == 0 ? 0 : 1;

internal sealed record BenchOptions(int Mebibytes, int Runs, int Requests, string? Url)
{
    public static BenchOptions Parse(string[] args)
    {
        int Get(string name, int fallback)
        {
            var at = Array.IndexOf(args, name);
            return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
        }
        var url = Array.IndexOf(args, "--url") is var u and >= 0 && u + 1 < args.Length ? args[u + 1] : null;
        return new BenchOptions(Get("--mib", 256), Get("--runs", 7), Get("--requests", 200), url);
    }
}
