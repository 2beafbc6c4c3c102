/*
 * Writes the input for the benches into one folder: a large random package, then a tree of small
 * files to be archived. One seeded generator feeds everything in sequence, so adding, removing or
 * reordering a draw changes all the data after it.
 */
namespace Stormkins.Bench.HotUpdate;

/// <summary>Deterministic test data: game packages are mostly already-compressed art, with some text.</summary>
internal static class TestData
{
    public const int ArchiveFiles = 1000;
    public const int ArchiveFileSize = 255_000;
    public const long PackageSize = 256L << 20;

    public static void Make(string dir)
    {
        var random = new Random(20240601);
        Directory.CreateDirectory(dir);
        using (var package = File.Create(Path.Combine(dir, "package.bin")))
        {
            var chunk = new byte[1 << 20];
            // The size is a whole number of 1 MiB chunks, so 256 full writes reach it exactly.
            for (long written = 0; written < PackageSize; written += chunk.Length)
            {
                random.NextBytes(chunk);
                package.Write(chunk);
            }
        }

        // Each word has 3 to 9 letters, since the upper bound of Next is exclusive, plus a space.
        var words = Enumerable.Range(0, 4000).Select(_ => new string(Enumerable.Range(0, random.Next(3, 10)).Select(_ => (char)('a' + random.Next(26))).ToArray()) + " ").ToArray();
        var content = new byte[ArchiveFileSize];
        for (var i = 0; i < ArchiveFiles; i++)
        {
            // Six files in ten are incompressible (pictures, sounds), four are text (tables, scripts).
            if (i % 10 < 6) random.NextBytes(content);
            else
            {
                var at = 0;
                while (at < content.Length)
                {
                    var w = words[random.Next(words.Length)];
                    for (var c = 0; c < w.Length && at < content.Length; c++) content[at++] = (byte)w[c];
                }
            }
            // A hundred files share a folder: file 523 becomes files/group05/asset0523.bin.
            var path = Path.Combine(dir, "files", $"group{i / 100:D2}", $"asset{i:D4}.bin");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, content);
        }
    }
}
