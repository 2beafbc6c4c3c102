using System.Globalization;

namespace Stormkins.Bench.Update;

internal sealed class BenchOptions
{
    public static readonly string[] AllCases = ["main", "files", "large", "many"];

    public string? Dir { get; private set; }
    public bool Keep { get; private set; }
    public int Runs { get; private set; } = 2;

    /// <summary>The folder of another build of the player (its Stormkins.Player.dll), run beside this one in the main case, or null.</summary>
    public string? Against { get; private set; }

    /// <summary>A folder to keep each player run's output lines in, timed from the process start, or null.</summary>
    public string? Trace { get; private set; }
    public HashSet<string> Cases { get; } = new(StringComparer.Ordinal);

    public static BenchOptions Parse(string[] args)
    {
        var o = new BenchOptions();
        for (var i = 0; i < args.Length; i++)
        {
            int Number() => int.Parse(args[++i], CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--dir": o.Dir = args[++i]; o.Keep = true; break;
                case "--runs": o.Runs = Number(); break;
                case "--against": o.Against = Path.GetFullPath(args[++i]); break;
                case "--trace": o.Trace = Path.GetFullPath(args[++i]); break;
                case "--case":
                    var name = args[++i];
                    if (!AllCases.Contains(name)) throw new ArgumentException($"unknown case {name} ({string.Join(", ", AllCases)})");
                    o.Cases.Add(name);
                    break;
                default: throw new ArgumentException($"unknown option {args[i]} (--dir D, --runs N, --against PLAYER-DIR, --trace DIR, --case {string.Join("|", AllCases)})");
            }
        }
        if (o.Cases.Count == 0) o.Cases.UnionWith(AllCases);
        return o;
    }
}
