using Stormkins.Content.Packing;
using Stormkins.Content.Serving;

namespace Stormkins.Bench.Soak;

/// <summary>
/// The sample content with one more package per version, "Padding": incompressible files the game never
/// reads, different in every version, so downloads, unpacking and the verification last long enough for
/// kills to land inside them and resumed downloads have something to save.
/// </summary>
internal static class PaddedContent
{
    public const string PackageName = "Padding";
    private const int FileSize = 256 * 1024;

    /// <summary>A copy of the sample's packed root under <paramref name="work"/> with the padding package added to every version.</summary>
    public static string Make(SampleContent sample, string work, int mebibytes)
    {
        var root = Path.Combine(work, "content");
        Directory.CreateDirectory(root);
        File.Copy(Path.Combine(sample.Root, ContentStore.RulesFileName), Path.Combine(root, ContentStore.RulesFileName), overwrite: true);
        foreach (var version in sample.Versions)
        {
            var packed = PackedVersion.Load(Path.Combine(sample.Root, version));
            var source = Path.Combine(work, "padding-source", version, PackageName);
            Directory.CreateDirectory(source);
            var random = new Random(version.Aggregate(0x5eed, (h, c) => h * 31 + c));
            var bytes = new byte[FileSize];
            for (var i = 0; i < Math.Max(1, mebibytes * 1024 * 1024 / FileSize); i++)
            {
                random.NextBytes(bytes);
                File.WriteAllBytes(Path.Combine(source, $"pad-{i:D4}.bin"), bytes);
            }
            var padding = ContentPacker.Pack(new PackOptions
            {
                SourceDir = Path.GetDirectoryName(source)!,
                OutDir = Path.Combine(work, "padding-packed"),
                Name = version,
                BaseUrl = packed.PackedBaseUrl ?? "http://127.0.0.1:8787",
                Password = sample.Password,
                Log = _ => { },
            }).AllNormalAssets.Single();

            var target = Path.Combine(root, version);
            Folders.Copy(packed.Folder, target);
            File.Copy(Path.Combine(work, "padding-packed", version, PackedVersion.PackagesFolder, PackageName + ".zip"),
                Path.Combine(target, PackedVersion.PackagesFolder, PackageName + ".zip"), overwrite: true);
            var manifest = HotUpdateConfig.FromJson(packed.ManifestText)!;
            manifest.AllNormalAssets.Add(padding);
            File.WriteAllText(Path.Combine(target, PackedVersion.ManifestFileName), manifest.ToJson());
        }
        Directory.Delete(Path.Combine(work, "padding-source"), recursive: true);
        Directory.Delete(Path.Combine(work, "padding-packed"), recursive: true);
        return root;
    }
}
