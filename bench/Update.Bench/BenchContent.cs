namespace Stormkins.Bench.Update;

internal static class BenchContent
{
    /// <summary>Packages of random (incompressible) files, a tenth of each package's files in a sub-folder.</summary>
    public static void MakeSource(string folder, int packages, int files, int fileBytes)
    {
        var random = new Random(20261223);
        var buffer = new byte[fileBytes];
        for (var p = 0; p < packages; p++)
        {
            var package = Path.Combine(folder, $"pack{p:D2}");
            Directory.CreateDirectory(Path.Combine(package, "sub"));
            for (var f = 0; f < files; f++)
            {
                random.NextBytes(buffer);
                File.WriteAllBytes(Path.Combine(package, f % 10 == 0 ? "sub" : "", $"file{f:D3}.bin"), buffer);
            }
        }
    }
}
