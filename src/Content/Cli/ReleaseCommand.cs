/*
 * Writes the hot-patch reply of one packed version to the place where a static host serves it. The
 * version must be packed under the root and its manifest's archives must be found before the reply
 * is touched, so a failed check leaves the previous release in force.
 */
using System.CommandLine;
using Stormkins.Content.Packing;
using Stormkins.Content.Serving;

namespace Stormkins.Content.Cli;

internal static class ReleaseCommand
{
    public static Command Create()
    {
        var output = new Option<DirectoryInfo>("--out") { Description = "the published root pack wrote", Required = true };
        var name = new Option<string>("--name") { Description = "the packed content version every player gets from now on", Required = true };
        var command = new Command("release",
            "write the hot-patch reply a static host serves (<out>/getBunble) for a packed version; run it again with an older version to roll back")
        {
            output, name,
        };
        command.SetAction(parse => Cli.Run(() =>
        {
            var layout = new PublishedLayout(parse.GetValue(output)!.FullName);
            var versionName = parse.GetValue(name)!;
            // The plain-name test comes first, and the name must also be among the packed versions
            // before a path is built from it.
            if (!ContentStore.IsPlainName(versionName) || !layout.VersionNames().Contains(versionName))
                throw new ArgumentException($"no packed content version '{versionName}' in {layout.Root} (packed: {string.Join(", ", layout.VersionNames())})");
            var version = PackedVersion.Load(layout.Version(versionName));
            // A manifest that parses to null, or has no asset list, gives an empty loop and
            // passes.
            foreach (var entry in HotUpdateConfig.FromJson(version.ManifestText)?.AllNormalAssets ?? [])
                if (layout.ArchiveOf(version, entry) is null)
                    throw new IOException($"{versionName}: the archive of {entry.AssetName} is not at the address its manifest names ({entry.DownloadUrl})");
            // Replaced whole: a host never serves half a reply.
            var writing = layout.ReplyPath + ".writing";
            // The temporary file sits in the reply's own folder, so the move is a rename on one
            // volume. If writing fails, the old reply still stands.
            File.WriteAllText(writing, HotPatchReply.For(version));
            File.Move(writing, layout.ReplyPath, overwrite: true);
            Console.WriteLine($"[release] {layout.ReplyPath} hands out {versionName} to every player that asks");
        }));
        return command;
    }
}
