/*
 * Unpacks chosen packages of a packed version into a player's streaming assets by calling
 * ShippedContent.Write inside Cli.Run. The password is always needed, and exactly one of its two
 * options must be given.
 */
using System.CommandLine;
using Stormkins.Content.Packing;

namespace Stormkins.Content.Cli;

internal static class ShipCommand
{
    public static Command Create()
    {
        var packed = new Option<DirectoryInfo>("--packed") { Description = "a packed content version folder (<out>/<name> of pack)", Required = true };
        var packages = new Option<string[]>("--packages")
        {
            Description = "packages the player ships (comma-separated or repeated; default: every package of the version)", AllowMultipleArgumentsPerToken = true,
        };
        var output = new Option<DirectoryInfo>("--out") { Description = "the player's streaming-assets folder", Required = true };
        var password = new PasswordOptions();
        var command = new Command("ship", "unpack packages of a packed version into a player's streaming assets, with the in-package manifest")
        {
            packed, packages, output,
        };
        password.AddTo(command);
        // Each value is split at commas and the results are joined into one list: --packages
        // "Levels, Textures," Audio gives Levels, Textures and Audio, with blanks trimmed and
        // empty pieces dropped. Without the option, no package name is passed on.
        command.SetAction(parse => Cli.Run(() => ShippedContent.Write(
            parse.GetValue(packed)!.FullName,
            parse.GetValue(packages)?.SelectMany(p => p.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)).ToList(),
            parse.GetValue(output)!.FullName,
            password.Resolve(parse))));
        return command;
    }
}
