using Stormkins.Engine.Logging;
using Stormkins.Player;

// First: the boot's files and first uses get going on pool threads while the main thread reads the command line.
var warmUp = StartWarmUp.Begin(AppContext.BaseDirectory);
// Windows writes the console in its code page, which has no Chinese: the log's lines would read "????".
if (OperatingSystem.IsWindows()) Console.OutputEncoding = System.Text.Encoding.UTF8;
EngineLog.SetConsole(Console.Out, renderRichText: EngineLog.StandardOutputIsColourTerminal);
PlayerOptions options;
try
{
    options = PlayerOptions.Parse(args);
}
catch (FormatException ex)
{
    Console.Error.WriteLine(ex.Message);
    Console.Error.WriteLine(PlayerOptions.Usage);
    return PlayerHost.ExitFailure;
}
if (options.Help)
{
    Console.WriteLine(PlayerOptions.Usage);
    return PlayerHost.ExitOk;
}

try
{
    return PlayerHost.Run(options, warmUp);
}
catch (Exception ex)
{
    EngineLog.Error($"unhandled failure: {ex}");
    return PlayerHost.ExitFailure;
}
finally
{
    if (PlayerHost.FreshDataFolder is { } fresh) EngineLog.Info($"the fresh data folder stays at {fresh}, its log with it: delete it when done");
    EngineLog.DetachFile();
}
