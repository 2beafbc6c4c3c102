/*
 * Gathers checked assets in memory and packs them into one ZIP archive with an index that
 * AssetBundle can load. The Add methods store each asset under its name, a repeated name replacing
 * the earlier asset, and return the writer for chaining. ToArray builds the archive from what has
 * been added so far and changes nothing in the writer; WriteTo puts those bytes on disk. Index and
 * entries build their entry names separately, and the two patterns must agree, since the loader
 * refuses an index that names a missing entry.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Stormkins.Engine.Storage;

namespace Stormkins.Engine.Assets;

/// <summary>Makes asset bundles (for tools and tests): add templates, pictures and texts by name, then write.</summary>
public sealed class AssetBundleWriter
{
    private readonly SortedDictionary<string, string> _templates = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, (byte[] Bytes, string Extension)> _textures = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, string> _texts = new(StringComparer.Ordinal);

    /// <summary>Adds a template's JSON form; it is checked now, so a broken one never reaches a player.</summary>
    public AssetBundleWriter AddTemplate(string name, string json)
    {
        CheckName(name);
        // The parsed template is dropped: the call is here for its exception, which leaves the
        // writer as it was.
        ObjectTemplate.Parse(json, name);
        _templates[name] = json;
        return this;
    }

    /// <summary>Adds a picture file's bytes (PNG or JPEG); they must decode.</summary>
    public AssetBundleWriter AddTexture(string name, byte[] pictureBytes)
    {
        CheckName(name);
        ImageDecoder.Decode(pictureBytes, name);
        // FF D8 opens a JPEG file. The extension only shapes the entry name, as "ui/logo" becomes
        // "textures/ui/logo.jpg"; the loader decodes from the bytes.
        var ext = pictureBytes.Length > 3 && pictureBytes[0] == 0xFF && pictureBytes[1] == 0xD8 ? ".jpg" : ".png";
        _textures[name] = (pictureBytes, ext);
        return this;
    }

    public AssetBundleWriter AddText(string name, string text)
    {
        CheckName(name);
        _texts[name] = text;
        return this;
    }

    public byte[] ToArray()
    {
        var buffer = new MemoryStream();
        // The ZIP directory is written when the archive is disposed, so the buffer must be read
        // after this block.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            var index = new Dictionary<string, object>
            {
                ["format"] = AssetBundle.Format,
                ["templates"] = _templates.ToDictionary(p => p.Key, p => $"templates/{p.Key}.json"),
                ["textures"] = _textures.ToDictionary(p => p.Key, p => $"textures/{p.Key}{p.Value.Extension}"),
                ["texts"] = _texts.ToDictionary(p => p.Key, p => $"texts/{p.Key}.txt"),
            };
            Write(zip, AssetBundle.IndexEntry, JsonSerializer.SerializeToUtf8Bytes(index, new JsonSerializerOptions { WriteIndented = true }));
            foreach (var (name, json) in _templates) Write(zip, $"templates/{name}.json", Encoding.UTF8.GetBytes(json));
            // Pictures are compressed already.
            foreach (var (name, (bytes, ext)) in _textures) Write(zip, $"textures/{name}{ext}", bytes, CompressionLevel.NoCompression);
            foreach (var (name, text) in _texts) Write(zip, $"texts/{name}.txt", Encoding.UTF8.GetBytes(text));
        }
        return buffer.ToArray();
    }

    /// <summary>Writes the bundle file, replacing it whole: a reader never sees half a bundle.</summary>
    public void WriteTo(string path)
    {
        // A bare file name has an empty directory part, which CreateDirectory rejects; the full
        // path always names one.
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        AtomicFile.Replace(full, full + ".writing", ToArray());
    }

    private static void Write(ZipArchive zip, string entryName, byte[] bytes, CompressionLevel level = CompressionLevel.Optimal)
    {
        var entry = zip.CreateEntry(entryName, level);
        // A fixed time keeps the clock out of the output. It must be set before the entry is
        // opened, as it is frozen after that.
        entry.LastWriteTime = new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
        using var s = entry.Open();
        s.Write(bytes);
    }

    private static void CheckName(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name.Contains('\\') || name.StartsWith('/') || name.EndsWith('/') || name.Contains(':')
            || name.Split('/').Any(s => s is "" or "." or ".."))
            throw new ArgumentException($"'{name}' is not a bundle asset name (parts separated by '/', no '.' or '..')", nameof(name));
    }
}
