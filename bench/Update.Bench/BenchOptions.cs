using System.Globalization;

namespace Stormkins.Bench.Update;

internal sealed class BenchOptions
{
    public string? Dir { get; private set; }
    public bool Keep { get; private set; }
    public int Runs { get; private set; } = 3;
    public int Packages { get; private set; } = 20;
    public int FilesPerPackage { get; private set; } = 100;
    public int FileBytes { get; private set; } = 100_000;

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
                case "--packages": o.Packages = Number(); break;
                case "--files": o.FilesPerPackage = Number(); break;
                case "--file-bytes": o.FileBytes = Number(); break;
                default: throw new ArgumentException($"unknown option {args[i]} (--dir D, --runs N, --packages N, --files N, --file-bytes N)");
            }
        }
        return o;
    }
}
