/*
 * Hands the manifest key over to its successor by way of KeyChain.Rotate, which gets the chain
 * file, the old private key and the new public key as full paths. The new private key is not asked
 * for here; it is first needed when a manifest is signed.
 */
using System.CommandLine;
using Stormkins.Content.Signing;

namespace Stormkins.Content.Cli;

internal static class RotateKeyCommand
{
    public static Command Create()
    {
        var chain = new Option<FileInfo>("--key-chain") { Description = "the rotations file (made on the first rotation, kept with the keys)", Required = true };
        var old = new Option<FileInfo>("--old-key") { Description = "private key (PEM) of the manifest key in use now", Required = true };
        var next = new Option<FileInfo>("--new-public-key") { Description = "public key (PEM) of the manifest key that takes over", Required = true };
        var command = new Command("rotate-key", "hand the manifest key over to a new one: the old key signs the new one into the key chain") { chain, old, next };
        command.SetAction(parse => Cli.Run(() =>
        {
            var path = parse.GetValue(chain)!.FullName;
            // The returned generation number is only reported, and nothing is printed if the
            // rotation throws.
            var generation = KeyChain.Rotate(path, parse.GetValue(old)!.FullName, parse.GetValue(next)!.FullName);
            Console.WriteLine($"[rotate-key] generation {generation} added to {path}; sign with the new key and --key-chain {path} from now on");
        }));
        return command;
    }
}
