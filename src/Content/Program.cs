using System.CommandLine;
using Stormkins.Content.Cli;
using Stormkins.Content.Serving;

var root = new RootCommand("Stormkins content tool: pack content versions, sign code images and serve them on 127.0.0.1.");

var contentOption = new Option<DirectoryInfo>("--content") { Description = "packed content folder (one folder per version)", Required = true };
var portOption = new Option<int>("--port") { Description = "port on 127.0.0.1 (0 picks a free one)", DefaultValueFactory = _ => 8787 };
var versionOption = new Option<string?>("--version") { Description = "serve this version to every known game, whatever the rules say" };
var serve = new Command("serve", "run the dev server: hot-patch service, package archives, analytics receiver")
{
    contentOption, portOption, versionOption,
};
serve.SetAction(async (parse, cancel) =>
{
    await using var server = await DevServer.StartAsync(new DevServerOptions
    {
        ContentRoot = parse.GetValue(contentOption)!.FullName,
        Port = parse.GetValue(portOption),
        ForcedVersion = parse.GetValue(versionOption),
    });
    Console.WriteLine($"dev server on {server.BaseUrl}; Ctrl+C stops it");
    try { await Task.Delay(Timeout.Infinite, cancel); }
    catch (OperationCanceledException) { }
    return 0;
});
root.Subcommands.Add(PackCommand.Create());
root.Subcommands.Add(ShipCommand.Create());
root.Subcommands.Add(KeygenCommand.Create());
root.Subcommands.Add(serve);

return await root.Parse(args).InvokeAsync();
