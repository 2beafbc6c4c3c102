using System.Security.Cryptography;
using System.Text;

namespace Stormkins.Content.Packing;

/// <summary>
/// Turns one package's source folder into the tree it unpacks to: files are copied, a folder named
/// "*.abpak" becomes that asset bundle, ".meta" companions and dot files stay out, and code images
/// get their detached signatures.
/// </summary>
internal static class PackageSource
{
    public const string BundleSuffix = ".abpak";
    public const string CodeImageSuffix = ".dll.bytes";
    public const string CodePackageName = "HotUpdateDlls";

    public static bool IsSkipped(string name) => name.StartsWith('.') || name.EndsWith(".meta", StringComparison.Ordinal);

    /// <summary>Copies <paramref name="source"/> into <paramref name="staging"/>; gives the number of bundles built.</summary>
    public static int Stage(string source, string staging)
    {
        Directory.CreateDirectory(staging);
        var bundles = 0;
        foreach (var file in Directory.GetFiles(source))
        {
            var name = Path.GetFileName(file);
            if (IsSkipped(name)) continue;
            File.Copy(file, Path.Combine(staging, name), overwrite: true);
        }
        foreach (var folder in Directory.GetDirectories(source))
        {
            var name = Path.GetFileName(folder);
            if (IsSkipped(name)) continue;
            if (name.EndsWith(BundleSuffix, StringComparison.Ordinal))
            {
                BundleFolder.Build(folder).WriteTo(Path.Combine(staging, name));
                bundles++;
            }
            else
            {
                bundles += Stage(folder, Path.Combine(staging, name));
            }
        }
        return bundles;
    }

    /// <summary>Writes "&lt;image&gt;.sig" beside every code image of the staged package; gives how many.</summary>
    public static int SignCodeImages(string staging, CodeSigner signer)
    {
        var count = 0;
        foreach (var image in CodeImages(staging))
        {
            File.WriteAllBytes(image + CodeSigner.SignatureExtension, signer.Sign(File.ReadAllBytes(image)));
            count++;
        }
        return count;
    }

    public static IEnumerable<string> CodeImages(string staging) =>
        Directory.GetFiles(staging, "*" + CodeImageSuffix, SearchOption.AllDirectories)
            .Where(f => f.EndsWith(CodeImageSuffix, StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);

    /// <summary>Every staged file with its digest, by relative path ('/' between folders), in ordinal order.</summary>
    public static List<File2MD5Code> Digests(string staging) =>
        Directory.GetFiles(staging, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(staging, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Order(StringComparer.Ordinal)
            .Select(rel => new File2MD5Code(rel, ExtensionForMD5.GetMD5HashFromFile(Path.Combine(staging, rel))))
            .ToList();

    /// <summary>A short version text that changes whenever a file's path or content changes.</summary>
    public static string ContentHash(IEnumerable<File2MD5Code> digests)
    {
        var text = new StringBuilder();
        foreach (var d in digests) text.Append(d.fileName).Append('\0').Append(d.md5Code).Append('\n');
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())))[..16];
    }
}
