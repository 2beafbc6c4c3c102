/*
 * Starts the dev server and keeps the process alive until it is told to stop. Startup runs in its
 * own try block, which turns expected failures into an error line and exit code 1. Once the server
 * is up, the action waits on a token that the command line's cancellation, the server itself or a
 * signal can trip, then disposes the server and returns 0.
 */
using System.CommandLine;
using System.Runtime.InteropServices;
using Stormkins.Content.Serving;
using Stormkins.Content.Serving.Faults;

namespace Stormkins.Content.Cli;

internal static class ServeCommand
{
    /// <summary>
    /// Serves as the command's description, so it appears in the help. The upper bound 2147483647
    /// in the sample is the largest int, which leaves that version range open at the top.
    /// </summary>
    private const string RulesHelp = """
        run the dev server: hot-patch service ("/getBunble"), package archives, analytics receiver.
        "rules.json" in the content folder picks the version each request gets, by game ID, package name and
        game version code (the first match wins; re-read when it changes):
          {"games": [{"gameId": "acme_puzzle", "packageName": "*", "versions": [{"minCode": 0, "maxCode": 2147483647, "content": "v2"}]}],
           "faults": [{"package": "Levels", "kind": "cut", "bytes": 1000, "times": 1}]}
        A game no rule names is refused with code 1001, a version not packed with 1003. Without a rules file every
        game gets the latest packed version, with a warning.
        """;

    public static Command Create()
    {
        var content = new Option<DirectoryInfo>("--content") { Description = "packed content folder (one folder per version)", Required = true };
        var port = new Option<int>("--port") { Description = "port (0 picks a free one)", DefaultValueFactory = _ => 8787 };
        var listen = new Option<string>("--listen")
        {
            Description = "address to listen on: 127.0.0.1, or another of this machine's (0.0.0.0: every interface, for phones and other machines; faults are armed from this machine only)",
            DefaultValueFactory = _ => "127.0.0.1",
        };
        var version = new Option<string?>("--content-version") { Description = "serve this content version to every known game, whatever the rules say" };
        var fault = new Option<string[]>("--fault")
        {
            Description = "inject a fault, e.g. package=Textures,kind=cut,bytes=100000,times=2 or hot-patch,kind=not-json (repeatable); kinds: "
                          + FaultRule.KindNames,
            Arity = ArgumentArity.ZeroOrMore,
        };
        var password = new PasswordOptions();
        var command = new Command("serve", RulesHelp)
        {
            content, port, listen, version, fault, new VersionOption(),
        };
        // Here the password may be left out; giving both options is still an error.
        password.AddOptionalTo(command);
        // Cli.Run takes synchronous work only, so this asynchronous action catches its own errors
        // and returns its own exit codes.
        command.SetAction(async (parse, cancel) =>
        {
            var root = parse.GetValue(content)!.FullName;
            var portNumber = parse.GetValue(port);
            // Declared outside the try so that the catch blocks cover startup alone. Both of them
            // return, so the server is assigned wherever the code below is reached.
            DevServer server;
            try
            {
                if (!System.Net.IPAddress.TryParse(parse.GetValue(listen), out var address))
                    throw new FormatException($"--listen takes an IP address such as 127.0.0.1 or 0.0.0.0, not '{parse.GetValue(listen)}'");
                if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"no packed content at {root} (pack a version into it first)");
                // ToList makes the parsing happen here, so a malformed --fault is reported before
                // the server starts, and the loop below reuses the parsed rules.
                var faults = (parse.GetValue(fault) ?? []).Select(FaultRule.Parse).ToList();
                server = await DevServer.StartAsync(new DevServerOptions
                {
                    ContentRoot = root,
                    Port = portNumber,
                    ListenAddress = address,
                    ForcedVersion = parse.GetValue(version),
                    Faults = faults,
                    ArchivePassword = password.ResolveOptional(parse),
                });
                foreach (var f in faults) Console.WriteLine($"fault armed: {f}");
            }
            catch (System.Net.Sockets.SocketException ex) when (ex.SocketErrorCode == System.Net.Sockets.SocketError.AddressAlreadyInUse)
            {
                // SocketException is not an IOException, so a port in use would slip past the next
                // catch; this one can also name the way out.
                Console.Error.WriteLine($"error: port {portNumber} on {parse.GetValue(listen)} is in use; pick another with --port N, or --port 0 for a free one");
                return 1;
            }
            catch (Exception ex) when (ex is FormatException or ArgumentException or IOException or System.Text.Json.JsonException)
            {
                Console.Error.WriteLine("error: " + ex.Message);
                return 1;
            }
            await using (server)
            {
                // Ctrl+C and SIGTERM stop the server, and a stop asked for is a clean end.
                using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancel, server.Stopping);
                // Both signals share this handler. Setting Cancel suppresses the runtime's default
                // termination, which would otherwise end the process before the server is
                // disposed.
                void Stop(PosixSignalContext signal)
                {
                    signal.Cancel = true;
                    stop.Cancel();
                }
                // Using declarations are disposed in reverse order: the signal registrations go
                // before the token source they cancel, and the server goes last.
                using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
                using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
                Console.WriteLine($"dev server on {server.BaseUrl}; Ctrl+C stops it");
                // The delay has no end of its own, so cancellation is the normal way out and its
                // exception is swallowed.
                try { await Task.Delay(Timeout.Infinite, stop.Token); }
                catch (OperationCanceledException) { }
                Console.WriteLine("dev server stopped");
            }
            return 0;
        });
        return command;
    }
}
