/*
 * Loads a packed version, picks the wanted manifest entries, then unpacks and checks each
 * package's archive in turn. PublishedLayout finds the archives from the addresses in the
 * manifest. The reduced manifest is written last, once all chosen packages have passed; any
 * failure before that throws.
 */
using Stormkins.Content.Serving;

namespace Stormkins.Content.Packing;

/// <summary>
/// The copies a player ships in its streaming-assets folder, taken from a packed version: the named
/// packages unpacked from their very archives (each file checked against its digest) and an in-package
/// "HotUpdateConfig.json" that lists exactly those packages, so the player's first update fetches the rest.
/// </summary>
public static class ShippedContent
{
    /// <param name="packageNames">The packages to ship; null ships every package of the version.</param>
    public static HotUpdateConfig Write(string packedVersionDir, IReadOnlyList<string>? packageNames, string outDir, string password, Action<string>? log = null)
    {
        log ??= Console.WriteLine;
        var packed = PackedVersion.Load(Path.GetFullPath(packedVersionDir));
        var manifest = HotUpdateConfig.FromJson(packed.ManifestText)
                       ?? throw new InvalidDataException($"{packedVersionDir}: the manifest does not parse");
        packageNames ??= manifest.AllNormalAssets.Select(a => a.AssetName!).ToList();
        // Checked before the output is touched, so a misspelt name deletes nothing.
        var unknown = packageNames.Where(n => manifest.GetAssetHotUpdateData(n) is null).ToList();
        if (unknown.Count > 0) throw new ArgumentException($"{packed.Name} has no package {string.Join(", ", unknown)}");

        // Filtering the manifest's own list keeps its order and ships a package once even if its
        // name was given twice. The version fields are carried over unchanged.
        var shipped = new HotUpdateConfig
        {
            HotUpdateBaseVersion = manifest.HotUpdateBaseVersion,
            ShopVer = manifest.ShopVer,
            VersionAccumulate = manifest.VersionAccumulate,
            HotUpdateVersion = manifest.HotUpdateVersion,
            WxTextureCDN = manifest.WxTextureCDN,
            AllNormalAssets = manifest.AllNormalAssets.Where(a => packageNames.Contains(a.AssetName!, StringComparer.Ordinal)).ToList(),
        };
        var outRoot = Path.GetFullPath(outDir);
        Directory.CreateDirectory(outRoot);
        foreach (var package in shipped.AllNormalAssets)
        {
            // The names come from our own manifest; still, nothing may leave the folder.
            if (!ContentStore.IsPlainName(package.AssetName) || !ContentStore.IsPlainName(package.FolderName))
                throw new InvalidDataException($"package name '{package.AssetName}' is not a plain name");
            var target = Path.Combine(outRoot, package.AssetName!);
            // Removes files of an earlier copy that this version no longer has. Folders of
            // packages outside the selection are left alone.
            if (Directory.Exists(target)) Directory.Delete(target, recursive: true);
            // The parent of the version's folder serves as the published root. The archive may
            // belong to an older version: an entry of v3 unchanged since v1 resolves to
            // "packages/v1".
            var archive = new PublishedLayout(Path.GetDirectoryName(packed.Folder)!).ArchiveOf(packed, package)
                          ?? throw new FileNotFoundException($"the archive of {package.AssetName} is not where its address {package.DownloadUrl} says");
            var callback = new ResultCallback();
            Zip.DecompressFile(archive, target, callback, password);
            // Null, meaning no end was reported, counts as failure just like false.
            if (callback.Result != true) throw new IOException($"{archive} does not unpack with the archive password");
            foreach (var code in package.MD5Codes)
            {
                var file = Path.Combine(target, code.fileName!);
                // The word "missing" can never equal a digest, so an absent file ends in the same
                // error as a changed one.
                var actual = File.Exists(file) ? ExtensionForMD5.GetMD5HashFromFile(file) : "missing";
                if (actual != code.md5Code) throw new InvalidDataException($"{package.AssetName}/{code.fileName}: {actual} instead of {code.md5Code}");
            }
            log($"[ship] {package.AssetName}: {Counted.Of(package.MD5Codes.Count, "file")} into {target}");
        }
        // A failure above leaves whatever manifest the folder already had, since this write is
        // reached only after the digest checks.
        File.WriteAllText(Path.Combine(outRoot, HotUpdateConfig.FileName), shipped.ToJson());
        log($"[ship] in-package manifest of {packed.Name} with {Counted.Of(shipped.AllNormalAssets.Count, "package")} into {outRoot}");
        return shipped;
    }

    private sealed class ResultCallback : IUnzipCallback
    {
        /// <summary>
        /// Stays null until FinishAllUnzip reports the outcome; Write reads it right after
        /// DecompressFile returns.
        /// </summary>
        public bool? Result { get; private set; }
        public bool PreUnzip(ICSharpCode.SharpZipLib.Zip.ZipEntry entry) => true;
        public void PostUnzip(ICSharpCode.SharpZipLib.Zip.ZipEntry entry) { }
        public void FinishAllUnzip(bool result) => Result = result;
    }
}
