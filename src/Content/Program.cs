using System.CommandLine;
using Stormkins.Content.Cli;

var root = new RootCommand("Stormkins content tool: pack content versions, sign code images and manifests, and serve them on 127.0.0.1.");
root.Subcommands.Add(PackCommand.Create());
root.Subcommands.Add(ShipCommand.Create());
root.Subcommands.Add(ReleaseCommand.Create());
root.Subcommands.Add(KeygenCommand.Create());
root.Subcommands.Add(SignCommand.Create());
root.Subcommands.Add(SignCommand.CreateRollback());
root.Subcommands.Add(RotateKeyCommand.Create());
root.Subcommands.Add(ServeCommand.Create());

// serve takes Ctrl+C and SIGTERM itself: a stop asked for is a clean end, not a cancelled command.
return await root.Parse(args).InvokeAsync(new InvocationConfiguration { ProcessTerminationTimeout = null });
