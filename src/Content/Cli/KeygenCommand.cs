/*
 * Makes a P-256 key pair and writes it as two PEM files beside each other, both named from the one
 * path given in --out. The command's action runs inside Cli.Run, so a refused overwrite or a
 * failed write ends as one error line and exit code 1. After both files are written, the public
 * key is printed once more through SettingsLine, ready to paste as JSON.
 */
using System.CommandLine;
using Stormkins.Content.Packing;

namespace Stormkins.Content.Cli;

internal static class KeygenCommand
{
    public static Command Create()
    {
        var output = new Option<string>("--out")
        {
            Description = "path without extension: writes <out>.pem (private, PKCS#8) and <out>.pub.pem (public)", Required = true,
        };
        var force = new Option<bool>("--force") { Description = "replace existing key files" };
        var command = new Command("keygen", "make a P-256 key pair for signing code images") { output, force };
        command.SetAction(parse => Cli.Run(() =>
        {
            // The suffixes are appended, not swapped in: --out keys/studio gives keys/studio.pem
            // and keys/studio.pub.pem, while --out studio.pem would give studio.pem.pem.
            var stem = Path.GetFullPath(parse.GetValue(output)!);
            var (privatePath, publicPath) = (stem + ".pem", stem + ".pub.pem");
            // One existing file is enough to refuse, and the test comes before any key is made, so
            // a refusal leaves the disk unchanged.
            if (!parse.GetValue(force) && (File.Exists(privatePath) || File.Exists(publicPath)))
                throw new IOException($"{privatePath} or {publicPath} exists; --force replaces them");
            Directory.CreateDirectory(Path.GetDirectoryName(stem)!);
            var (privatePem, publicPem) = CodeSigner.GenerateKeyPair();
            File.WriteAllText(privatePath, privatePem);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(privatePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.WriteAllText(publicPath, publicPem);
            Console.WriteLine($"[keygen] private key {privatePath} (keep it out of every build), public key {publicPath}");
            Console.WriteLine("[keygen] the player's build settings line (paste it into the studio's settings file):");
            Console.WriteLine(SettingsLine(publicPem));
        }));
        return command;
    }

    /// <summary>The public key as the settings file's JSON wants it: one line, newlines as \n.</summary>
    internal static string SettingsLine(string publicPem) =>
        "\"CodeSigningPublicKey\": " + System.Text.Json.JsonSerializer.Serialize(publicPem.Trim(),
            new System.Text.Json.JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
}
