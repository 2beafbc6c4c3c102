using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Stormkins.Content.Packing;

namespace Stormkins.Content.Signing;

/// <summary>
/// The key links of a manifest key's rotations, kept by the studio in one file ({"keys": [...]}) and copied
/// into every signature: link N names generation N's public key, signed by generation N-1's private key
/// (generation 0 is the key the first builds hold).
/// </summary>
public static class KeyChain
{
    public static List<KeyLink> Load(string path)
    {
        if (!File.Exists(path)) return [];
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? throw new FormatException("it is not a JSON object");
            var links = new List<KeyLink>();
            foreach (var link in root["keys"] as JsonArray ?? []) links.Add(KeyLink.FromJson(link));
            return links;
        }
        catch (Exception ex) when (ex is FormatException or System.Text.Json.JsonException)
        {
            throw new InvalidDataException($"{path} is not a key chain: {ex.Message}", ex);
        }
    }

    /// <summary>
    /// Adds a link naming <paramref name="newPublicKeyFile"/>'s key, signed with <paramref name="oldKeyFile"/>,
    /// the chain's newest key (or the first key, for the first rotation). Returns the new key's generation.
    /// </summary>
    public static int Rotate(string path, string oldKeyFile, string newPublicKeyFile)
    {
        var links = Load(path);
        using var old = CodeSigner.FromFile(oldKeyFile);
        if (links.Count > 0 && !old.PublicKeyPem.Equals(links[^1].Read().PublicKeyPem, StringComparison.Ordinal))
            throw new CryptographicException($"{oldKeyFile} is not the newest key of {path}: only that key may sign the next one");
        var newKey = File.ReadAllText(newPublicKeyFile);
        using (var check = ECDsa.Create())
        {
            try
            {
                check.ImportFromPem(newKey);
            }
            catch (ArgumentException ex)
            {
                throw new CryptographicException($"{newPublicKeyFile} holds no public key in PEM form: {ex.Message}", ex);
            }
            newKey = check.ExportSubjectPublicKeyInfoPem();
        }
        if (newKey == old.PublicKeyPem) throw new ArgumentException("the new key is the old one");
        var generation = links.Count == 0 ? 1 : links[^1].Read().Generation + 1;
        var statement = KeyLink.StatementOf(newKey, generation);
        links.Add(new KeyLink(statement, old.Sign(Encoding.UTF8.GetBytes(statement))));
        var keys = new JsonArray();
        foreach (var link in links) keys.Add(link.ToJsonObject());
        var writing = path + ".writing";
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllText(writing, new JsonObject { ["keys"] = keys }.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
        File.Move(writing, path, overwrite: true);
        return generation;
    }
}
