using Stormkins.Content.Packing;
using Stormkins.Content.Serving;

namespace Stormkins.Bench.Soak;

/// <summary>
/// The sample content with more packages the game never reads: "Padding" in every version (a quarter of its
/// files different in each, so an update reads only those in ranges of its archive), so downloads, unpacking
/// and the verification last long enough for kills to land inside them and resumed downloads have something
/// to save; and "Extra" in the last version only, so going back to the first deletes a package folder.
/// </summary>
internal static class PaddedContent
{
    private const int FileSize = 256 * 1024;

    /// <summary>A copy of the sample's packed root under <paramref name="work"/> with the added packages.</summary>
    public static string Make(SampleContent sample, string work, int mebibytes)
    {
        var root = Path.Combine(work, "content");
        Directory.CreateDirectory(root);
        File.Copy(Path.Combine(sample.Root, ContentStore.RulesFileName), Path.Combine(root, ContentStore.RulesFileName), overwrite: true);
        Folders.Copy(Path.Combine(sample.Root, PublishedLayout.PackagesFolder), Path.Combine(root, PublishedLayout.PackagesFolder));
        foreach (var version in sample.Versions)
        {
            var packed = PackedVersion.Load(Path.Combine(sample.Root, version));
            var target = Path.Combine(root, version);
            Folders.Copy(packed.Folder, target);
            var manifest = HotUpdateConfig.FromJson(packed.ManifestText)!;
            var random = new Random(version.Aggregate(0x5eed, (h, c) => h * 31 + c));
            manifest.AllNormalAssets.Add(Package(work, packed, root, version, "Padding", mebibytes * 1024 * 1024, random, sample.Password));
            if (version == sample.Versions[^1])
                manifest.AllNormalAssets.Add(Package(work, packed, root, version, "Extra", mebibytes * 1024 * 1024 / 4, random, sample.Password));
            File.WriteAllText(Path.Combine(target, PackedVersion.ManifestFileName), manifest.ToJson());
        }
        Directory.Delete(Path.Combine(work, "padding-source"), recursive: true);
        Directory.Delete(Path.Combine(work, "padding-packed"), recursive: true);
        return root;
    }

    /// <summary>Packs a package of random files as the version's, into the packed root <paramref name="root"/>, and returns its manifest entry.</summary>
    private static AssetHotUpdateData Package(string work, PackedVersion packed, string root, string version, string name, int size, Random random, string password)
    {
        var source = Path.Combine(work, "padding-source", version + "-" + name);
        Directory.CreateDirectory(Path.Combine(source, name));
        var bytes = new byte[FileSize];
        for (var i = 0; i < Math.Max(1, size / FileSize); i++)
        {
            // Every fourth file is the version's own; the others are the same in every version.
            var own = random.Next();
            new Random(i % 4 == 0 ? own : i).NextBytes(bytes);
            File.WriteAllBytes(Path.Combine(source, name, $"pad-{i:D4}.bin"), bytes);
        }
        var entry = ContentPacker.Pack(new PackOptions
        {
            SourceDir = source,
            OutDir = Path.Combine(work, "padding-packed", version + "-" + name),
            Name = version,
            BaseUrl = packed.PackedBaseUrl ?? "http://127.0.0.1:8787",
            Password = password,
            Log = _ => { },
        }).AllNormalAssets.Single();
        var published = new PublishedLayout(Path.Combine(work, "padding-packed", version + "-" + name));
        Directory.CreateDirectory(new PublishedLayout(root).Archives(version));
        File.Copy(Path.Combine(published.Archives(version), name + ".zip"), Path.Combine(new PublishedLayout(root).Archives(version), name + ".zip"), overwrite: true);
        return entry;
    }
}
