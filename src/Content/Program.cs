using System.CommandLine;
using Stormkins.Content.Cli;
using Stormkins.Content.Serving;
using Stormkins.Content.Serving.Faults;

var root = new RootCommand("Stormkins content tool: pack content versions, sign code images and serve them on 127.0.0.1.");

var contentOption = new Option<DirectoryInfo>("--content") { Description = "packed content folder (one folder per version)", Required = true };
var portOption = new Option<int>("--port") { Description = "port on 127.0.0.1 (0 picks a free one)", DefaultValueFactory = _ => 8787 };
var versionOption = new Option<string?>("--version") { Description = "serve this version to every known game, whatever the rules say" };
var faultOption = new Option<string[]>("--fault")
{
    Description = "inject a fault, e.g. package=Textures,kind=cut,bytes=100000,times=2 or hot-patch,kind=not-json (repeatable)",
    Arity = ArgumentArity.ZeroOrMore,
};
var servePassword = new PasswordOptions();
var serve = new Command("serve", "run the dev server: hot-patch service, package archives, analytics receiver")
{
    contentOption, portOption, versionOption, faultOption,
};
servePassword.AddOptionalTo(serve);
serve.SetAction(async (parse, cancel) =>
{
    List<FaultRule> faults;
    string? password;
    try
    {
        faults = (parse.GetValue(faultOption) ?? []).Select(FaultRule.Parse).ToList();
        password = servePassword.ResolveOptional(parse);
    }
    catch (Exception ex) when (ex is FormatException or ArgumentException or IOException or System.Text.Json.JsonException)
    {
        Console.Error.WriteLine("error: " + ex.Message);
        return 1;
    }
    await using var server = await DevServer.StartAsync(new DevServerOptions
    {
        ContentRoot = parse.GetValue(contentOption)!.FullName,
        Port = parse.GetValue(portOption),
        ForcedVersion = parse.GetValue(versionOption),
        Faults = faults,
        ArchivePassword = password,
    });
    foreach (var f in faults) Console.WriteLine($"fault armed: {f}");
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
