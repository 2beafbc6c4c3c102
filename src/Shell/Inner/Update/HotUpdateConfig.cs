using System.Text;
using System.Text.Json;
using Stormkins.Engine.Json;

/// <summary>
/// A hot-update manifest: one content version as a list of asset packages. The server's, the stored and
/// the shipped manifest share this shape and its JSON form (compact, every key, field order).
/// </summary>
public class HotUpdateConfig
{
    /// <summary>The manifest's file name in the persistent-data and streaming-assets folders.</summary>
    public const string FileName = "HotUpdateConfig.json";

    /// <summary>The pack list written beside the stored manifest.</summary>
    public const string PackListFileName = "AllPackData.txt";

    public int HotUpdateBaseVersion;
    public int ShopVer;
    public int VersionAccumulate;
    public int HotUpdateVersion;
    public string? WxTextureCDN = "";
    public List<AssetHotUpdateData> AllNormalAssets = new();

    public AssetHotUpdateData? GetAssetHotUpdateData(string packName) =>
        AllNormalAssets.Find(a => string.Equals(a.AssetName, packName, StringComparison.Ordinal));

    public AssetHotUpdateData AddNewAssetHotUpdateData(string packName)
    {
        var data = new AssetHotUpdateData { AssetName = packName };
        AllNormalAssets.Add(data);
        return data;
    }

    public void SetBundleFolderName(string packName, string folderName)
    {
        var data = GetAssetHotUpdateData(packName) ?? throw new KeyNotFoundException(packName + " AssetHotUpdateData not exist in config.");
        data.FolderName = folderName;
    }

    /// <summary>Gives the package this list (not a copy); adds the package when the manifest lacks it.</summary>
    public void SetFileMD5Codes(string packName, List<File2MD5Code> allMD5Codes)
    {
        var data = GetAssetHotUpdateData(packName) ?? AddNewAssetHotUpdateData(packName);
        data.MD5Codes = allMD5Codes;
    }

    public bool RemoveAsset(string packName)
    {
        var index = AllNormalAssets.FindIndex(a => string.Equals(a.AssetName, packName, StringComparison.Ordinal));
        if (index < 0) return false;
        AllNormalAssets.RemoveAt(index);
        return true;
    }

    /// <summary>The manifest's JSON text: compact, every key present, absent strings as null.</summary>
    public string ToJson() => JsonRecord.ToJson(this);

    /// <summary>
    /// Reads a manifest. Keys match regardless of letter case, unknown keys are ignored, missing ones keep
    /// their defaults. Text that is not a manifest gives null. A list written as null reads as empty, so
    /// code walking the packages and their files never meets a missing list.
    /// </summary>
    public static HotUpdateConfig? FromJson(string? json)
    {
        HotUpdateConfig? config;
        try
        {
            config = JsonRecord.FromJson<HotUpdateConfig>(json, ignoreCase: true);
        }
        catch (JsonException)
        {
            return null;
        }
        if (config is null) return null;
        config.AllNormalAssets ??= new();
        config.AllNormalAssets.RemoveAll(a => a is null);
        foreach (var asset in config.AllNormalAssets)
        {
            asset.MD5Codes ??= new();
            asset.MD5Codes.RemoveAll(c => c is null);
        }
        return config;
    }

    /// <summary>The pack list's text: every package name followed by "|", in manifest order.</summary>
    public string GetPackListText()
    {
        var text = new StringBuilder();
        foreach (var asset in AllNormalAssets) text.Append(asset.AssetName).Append('|');
        return text.ToString();
    }
}
