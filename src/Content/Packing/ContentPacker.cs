/*
 * Validates the options and names first, then handles the packages one by one: stage the files,
 * sign code images, take digests, and reuse a published archive or make a new one. Pack drives
 * this, with PackageSource doing the file work and PublishedLayout supplying the paths. New output
 * gathers in working folders under the root, and two moves at the end publish it, archives before
 * manifest. Staging and working folders are removed whether the pack succeeds or throws.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using ICSharpCode.SharpZipLib.Zip;
using Stormkins.Content.Serving;
using Stormkins.Content.Signing;

namespace Stormkins.Content.Packing;

/// <summary>
/// Packs one content version: a password archive per package, the digest of every file it unpacks to,
/// the signatures of its code images, the server manifest and "pack-info.json", laid out exactly as the
/// manifest's addresses name them, so any static host serves the folder as it is (<see cref="PublishedLayout"/>).
/// A package whose files did not change since a version already published keeps that version's archive
/// and address; nothing published is ever written again, and a version already published is refused.
/// </summary>
public static class ContentPacker
{
    /// <summary>The folder name the shell keeps its download cache in; no package may take it.</summary>
    public const string ReservedPackageName = "Temp";

    /// <summary>
    /// Gives back the manifest it wrote to disk; refused input throws before a folder is created.
    /// Progress goes only to options.Log.
    /// </summary>
    public static HotUpdateConfig Pack(PackOptions options)
    {
        // Made absolute so that a relative source such as "." still yields a real folder name for
        // the default version name.
        var source = Path.GetFullPath(options.SourceDir);
        if (!Directory.Exists(source)) throw new DirectoryNotFoundException($"no content source at {source}");
        // GetFileName gives an empty text for a path that ends in a separator, hence the trim:
        // "/work/v12/" becomes "v12".
        var name = options.Name ?? Path.GetFileName(Path.TrimEndingDirectorySeparator(source));
        if (!ContentStore.IsPlainName(name)) throw new ArgumentException($"'{name}' is not a plain content version name (letters, digits, '.', '_', '-')");
        if (string.IsNullOrEmpty(options.Password)) throw new ArgumentException("the package archives need a password");
        // Null is allowed and selects the content hash below; an empty text would get past that
        // null check and land in the manifest.
        if (options.Version is { Length: 0 }) throw new ArgumentException("an empty version text cannot tell versions apart");
        if (!Uri.TryCreate(options.BaseUrl, UriKind.Absolute, out var baseUri) || baseUri.Scheme is not ("http" or "https"))
            throw new ArgumentException($"the base address '{options.BaseUrl}' is not an http(s) address");
        // DownloadUrl puts its own "/" after the base, so a slash kept here would be doubled in
        // the addresses.
        var baseUrl = options.BaseUrl.TrimEnd('/');

        var packages = PackageNames(source, options.Log);
        using var signer = options.SignKeyFile is null ? null : CodeSigner.FromFile(options.SignKeyFile);
        // Only the presence of the code package's folder counts as having code, even when it holds
        // no image.
        CheckSigningKey(signer, options.TrustedPublicKey, packages.Contains(PackageSource.CodePackageName));

        var layout = new PublishedLayout(options.OutDir);
        // Its manifest would lie among the archive folders, and VersionNames leaves this name out
        // of the published versions.
        if (name == PublishedLayout.PackagesFolder) throw new ArgumentException($"'{name}' is the archives' folder; give the version another name");
        if (layout.IsPublished(name))
            throw new IOException($"content version '{name}' is already published in {layout.Root}: a published version never changes "
                                  + "(players and caches may hold its archives); pack the new content under another --name");
        // Read once, before this version adds anything, so the lookup below sees earlier versions
        // only.
        var earlier = layout.PublishedArchives(options.Password);
        // Directory.Move cannot cross volumes, so both working folders sit next to their targets,
        // for "v12" as ".v12.packing" under the root and under "packages". The staging tree is
        // never moved and can live in the temp folder.
        var building = layout.Building(name);
        var buildingArchives = layout.BuildingArchives(name);
        var staging = Path.Combine(Path.GetTempPath(), "stormkins-pack-" + Guid.NewGuid().ToString("N"));
        var watch = Stopwatch.StartNew();
        try
        {
            // A pack that was killed skips its cleanup; what it left under the same name would
            // otherwise be published with this version.
            DeleteIfThere(building);
            DeleteIfThere(buildingArchives);
            Directory.CreateDirectory(building);
            Directory.CreateDirectory(buildingArchives);
            var manifest = new HotUpdateConfig { ShopVer = options.ShopVer };
            var reused = 0;
            for (var i = 0; i < packages.Count; i++)
            {
                var package = packages[i];
                options.Log($"[pack] {name}: {package} ({i + 1}/{packages.Count})");
                var stage = Path.Combine(staging, package);
                var bundles = PackageSource.Stage(Path.Combine(source, package), stage);
                // Must come before the digests: the ".sig" files are part of what the package
                // unpacks to, so they need their own entries in the manifest and count when
                // archives are compared.
                var signed = SignIfCode(package, stage, signer, options.Log);
                var digests = PackageSource.Digests(stage);
                // Names the folder that holds the archive, which is this version unless an earlier
                // archive fits.
                var archiveVersion = name;
                long archiveSize;
                // A match needs equal paths, equal digests and an archive that opens with this
                // password. Its version is the folder in the old address, so a package first
                // stored with v1 and reused by v2 still points to v1 when v3 is packed.
                if (earlier.Find(package, digests) is { } same)
                {
                    (archiveVersion, archiveSize) = (same.Version, same.Size);
                    reused++;
                }
                else
                {
                    // The file name must equal FolderName plus ".zip", since the address template
                    // gets FolderName put in for {0}.
                    var archive = Path.Combine(buildingArchives, package + ".zip");
                    Archive(stage, archive, options.Password, package, digests.Count, options.Log);
                    archiveSize = new FileInfo(archive).Length;
                }
                // AssetSize is the size of the zip, not of the unpacked files. AssetVer does not
                // depend on where the archive lies: the hash stays the same for unchanged files,
                // while a given options.Version is applied to reused packages too. Only the base
                // address is escaped, so the template's own {0} survives.
                var entry = new AssetHotUpdateData
                {
                    AssetName = package,
                    AssetSize = archiveSize,
                    AssetVer = options.Version ?? PackageSource.ContentHash(digests),
                    FolderName = package,
                    DownloadUrl = PublishedLayout.DownloadUrl(Escape(baseUrl), archiveVersion),
                    MD5Codes = digests,
                };
                manifest.AllNormalAssets.Add(entry);
                options.Log($"[pack] {name}: {package}: {Counted.Of(digests.Count, "file")} ({Size(digests.Sum(d => new FileInfo(Path.Combine(stage, d.fileName!)).Length))}), "
                            + (archiveVersion == name ? $"archive {Size(entry.AssetSize)}" : $"unchanged since {archiveVersion}, its archive kept")
                            + $", version {entry.AssetVer}"
                            + (bundles > 0 ? $", {Counted.Of(bundles, "bundle")}" : "") + (signed > 0 ? $", {signed} signed" : ""));
            }
            File.WriteAllText(Path.Combine(building, PackedVersion.ManifestFileName), manifest.ToJson());
            // The base address is stored unescaped, because filling the template turns its doubled
            // braces back into single ones.
            File.WriteAllText(Path.Combine(building, PackedVersion.PackInfoFileName),
                new JsonObject { ["baseUrl"] = baseUrl, ["name"] = name, ["packedAt"] = DateTimeOffset.UtcNow.ToString("O") }.ToJsonString());
            // Runs between writing the manifest and moving the folder, so anything it adds to the
            // folder is published along with it.
            if (options.ManifestSigning is { } signing) ManifestSigner.SignPacked(building, signing, name, options.Log);
            // The archives first: a server that sees the manifest finds everything it names.
            if (Directory.EnumerateFileSystemEntries(buildingArchives).Any()) Directory.Move(buildingArchives, layout.Archives(name));
            // This move makes the version show up in VersionNames, which looks for the manifest.
            // If all packages were reused there is no archive folder to publish, and the manifest
            // alone marks the version as published.
            Directory.Move(building, layout.Version(name));
            options.Log($"[pack] {name}: {Counted.Of(packages.Count, "package")} into {layout.Root} in {watch.Elapsed.TotalSeconds:F1} s"
                        + (reused > 0 ? $" ({reused} unchanged, not stored again)" : ""));
            return manifest;
        }
        finally
        {
            // After a successful pack the moved folders no longer exist under these names, so the
            // deletes touch only leftovers.
            DeleteIfThere(staging);
            DeleteIfThere(building);
            DeleteIfThere(buildingArchives);
        }
    }

    /// <summary>
    /// With the player's key known (its settings), code the player would refuse is not packed: unsigned, or
    /// signed with another key.
    /// </summary>
    private static void CheckSigningKey(CodeSigner? signer, string? trustedPublicKey, bool hasCode)
    {
        if (string.IsNullOrWhiteSpace(trustedPublicKey) || !hasCode) return;
        if (signer is null)
            throw new ArgumentException("the player's settings name a CodeSigningPublicKey, and unsigned code would be refused: give --sign-key");
        // Signing a fixed text and verifying it with the player's key proves that the two keys
        // form a pair, before any package is staged.
        if (!CodeSigner.Verify("key check"u8, signer.Sign("key check"u8), trustedPublicKey))
            throw new ArgumentException("--sign-key is not the private half of the settings' CodeSigningPublicKey: the player would refuse the code");
    }

    /// <summary>
    /// Gives the package folder names in ordinal order, which fixes the order of the manifest
    /// entries whatever order the file system lists them in.
    /// </summary>
    private static List<string> PackageNames(string source, Action<string> log)
    {
        foreach (var file in Directory.GetFiles(source))
            if (!PackageSource.IsSkipped(Path.GetFileName(file)))
                log($"[pack] warning: {Path.GetFileName(file)} lies outside every package folder and is not packed");
        var names = Directory.GetDirectories(source).Select(Path.GetFileName).OfType<string>()
            .Where(n => !PackageSource.IsSkipped(n)).Order(StringComparer.Ordinal).ToList();
        foreach (var n in names)
        {
            // A package name becomes a folder under the player's data folder and a file name on the server.
            if (!ContentStore.IsPlainName(n)) throw new ArgumentException($"package folder '{n}' is not a plain name (letters, digits, '.', '_', '-')");
            if (string.Equals(n, ReservedPackageName, StringComparison.OrdinalIgnoreCase))
                throw new ArgumentException($"package folder '{n}' takes the name of the download cache folder");
        }
        // "UI" and "ui" would be one folder on a file system that ignores letter case, and their
        // files would mix.
        var clash = names.GroupBy(n => n, StringComparer.OrdinalIgnoreCase).FirstOrDefault(g => g.Count() > 1);
        if (clash is not null) throw new ArgumentException($"package folders {string.Join(" and ", clash)} differ only in letter case");
        if (names.Count == 0) throw new ArgumentException($"{source} holds no package folder (a content version has one folder per package)");
        return names;
    }

    /// <summary>
    /// Gives the number of signatures written: zero for other packages, and zero with a warning
    /// when code images stay unsigned.
    /// </summary>
    private static int SignIfCode(string package, string stage, CodeSigner? signer, Action<string> log)
    {
        if (package != PackageSource.CodePackageName) return 0;
        if (signer is not null) return PackageSource.SignCodeImages(stage, signer);
        var images = PackageSource.CodeImages(stage).Count();
        if (images > 0) log($"[pack] warning: {Counted.Of(images, "code image")} in {package} left unsigned (no --sign-key)");
        return 0;
    }

    private static void Archive(string stage, string archive, string password, string package, int fileCount, Action<string> log)
    {
        var items = Directory.GetFileSystemEntries(stage).Order(StringComparer.Ordinal).ToArray();
        var progress = new ProgressCallback(package, fileCount, log);
        Zip.Compress(items, archive, progress, password);
        // Result is still null if FinishAllZip was not called, so comparing with true catches that
        // as well as a reported failure.
        if (progress.Result != true) throw new IOException($"package {package} could not be archived (see the lines above)");
    }

    /// <summary>Braces are the template's own syntax; literal ones are doubled.</summary>
    private static string Escape(string text) => text.Replace("{", "{{").Replace("}", "}}");

    /// <summary>
    /// Directory.Delete throws on a missing folder, and the cleanup may run before some of the
    /// folders were made.
    /// </summary>
    private static void DeleteIfThere(string folder)
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Each bound belongs to the larger unit: 1023 gives "1023 B" and 1024 gives one KB. MB is the
    /// largest unit, so 5 GB shows as 5120 MB.
    /// </summary>
    internal static string Size(long bytes) => bytes switch
    {
        < 1024 => $"{bytes} B",
        < 1024 * 1024 => $"{bytes / 1024.0:F1} KB",
        _ => $"{bytes / 1024.0 / 1024.0:F1} MB",
    };

    /// <summary>Counts archived files and reports every second or so on large packages.</summary>
    private sealed class ProgressCallback(string package, int fileCount, Action<string> log) : IZipCallback
    {
        private readonly Stopwatch _sinceLine = Stopwatch.StartNew();
        private int _files;

        public bool? Result { get; private set; }

        public bool PreZip(ZipEntry entry) => true;

        public void PostZip(ZipEntry entry)
        {
            // Folders are not counted, because fileCount comes from the digests, which list files
            // only.
            if (entry.IsDirectory) return;
            _files++;
            // A package archived in under a second logs no progress line.
            if (_sinceLine.Elapsed.TotalSeconds < 1) return;
            _sinceLine.Restart();
            log($"[pack]   {package}: {_files}/{fileCount} files archived");
        }

        public void FinishAllZip(bool result) => Result = result;
    }
}
