using System.Globalization;
using System.Security.Cryptography;
using System.Text;

/// <summary>
/// The SHA-256 digest a manifest signature vouches for: every package's name, version and size and every
/// file's name and MD5 code, in manifest order, with the manifest's own numbers. Download addresses and
/// folder names are left out, so a server may move packages to another host without signing again: what
/// arrives from there is checked against the signed MD5 codes all the same. Each value is written with its
/// length in front, so no two manifests give the same bytes.
/// </summary>
public static class ManifestDigest
{
    private const string Form = "stormkins-manifest-digest/1";

    /// <summary>The digest as 64 lower-case hexadecimal digits.</summary>
    public static string Of(HotUpdateConfig manifest)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var buffer = new byte[256];
        void Text(string? value)
        {
            if (value is null)
            {
                hash.AppendData("~,"u8);
                return;
            }
            var length = Encoding.UTF8.GetByteCount(value);
            var prefix = length.ToString(CultureInfo.InvariantCulture) + ":";
            var need = prefix.Length + length + 1;
            if (buffer.Length < need) buffer = new byte[Math.Max(need, buffer.Length * 2)];
            var at = Encoding.ASCII.GetBytes(prefix, buffer);
            at += Encoding.UTF8.GetBytes(value, buffer.AsSpan(at));
            buffer[at++] = (byte)',';
            hash.AppendData(buffer, 0, at);
        }
        void Number(long value) => Text(value.ToString(CultureInfo.InvariantCulture));

        Text(Form);
        Number(manifest.HotUpdateBaseVersion);
        Number(manifest.ShopVer);
        Number(manifest.VersionAccumulate);
        Number(manifest.HotUpdateVersion);
        Text(manifest.WxTextureCDN);
        Number(manifest.AllNormalAssets.Count);
        foreach (var asset in manifest.AllNormalAssets)
        {
            Text(asset.AssetName);
            Text(asset.AssetVer);
            Number(asset.AssetSize);
            Number(asset.MD5Codes.Count);
            foreach (var code in asset.MD5Codes)
            {
                Text(code.fileName);
                Text(code.md5Code);
            }
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }
}
