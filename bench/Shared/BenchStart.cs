using System.Globalization;
using Stormkins.Engine;
using Stormkins.Engine.Hosting;
using Stormkins.Engine.Logging;
using Stormkins.Engine.Timing;

namespace Stormkins.Bench;

/// <summary>How a bench program begins: its one count option, the engine log kept off the figures, a world.</summary>
internal static class BenchStart
{
    /// <summary>The N of "<paramref name="option"/> N" given first on the command line, else <paramref name="fallback"/>.</summary>
    public static int Count(string[] args, string option, int fallback) =>
        args.Length > 1 && args[0] == option ? int.Parse(args[1], CultureInfo.InvariantCulture) : fallback;

    /// <summary>A world through the one start-up, on the given clock, with the engine log silenced.</summary>
    public static World QuietWorld(IClock clock)
    {
        EngineLog.SetConsole(TextWriter.Null);
        return new EngineStart { Clock = clock }.Run();
    }
}
