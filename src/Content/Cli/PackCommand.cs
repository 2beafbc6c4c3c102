/*
 * Turns the pack command line into one PackOptions and hands it to ContentPacker.Pack inside
 * Cli.Run. Two helpers each add their own options to the command and later read them back from the
 * parse result: PasswordOptions for the archive password, ManifestSigningCliOptions for the
 * manifest signature. An option object must therefore be added to the command before the action
 * reads it.
 */
using System.CommandLine;
using Stormkins.Content.Packing;

namespace Stormkins.Content.Cli;

internal static class PackCommand
{
    public static Command Create()
    {
        var source = new Option<DirectoryInfo>("--source") { Description = "content version source: one folder per package", Required = true };
        var output = new Option<DirectoryInfo>("--out") { Description = "published root, served as it is: <out>/<name>/HotUpdateConfig.json and <out>/packages/<name>/<package>.zip", Required = true };
        var baseUrl = new Option<string>("--base-url") { Description = "base address of the download templates, e.g. http://127.0.0.1:8787", Required = true };
        var name = new Option<string?>("--name") { Description = "content version name (default: the source folder's name)" };
        // VersionOption below takes --version on this command, so the packages' version text goes
        // by a different name.
        var version = new Option<string?>("--content-version") { Description = "version text of every package (default: a hash of each package's files)" };
        var signKey = new Option<FileInfo?>("--sign-key") { Description = "private key (PEM) that signs the code images in HotUpdateDlls" };
        var shopVer = new Option<int>("--shop-ver") { Description = "store build the manifest belongs to", DefaultValueFactory = _ => 1 };
        var password = new PasswordOptions();
        // With required false, Resolve returns null when --manifest-key is absent, and
        // ManifestSigning stays null.
        var signing = new ManifestSigningCliOptions(required: false);

        var command = new Command("pack", "pack a content version: password archives, MD5 codes, the server manifest, signatures; "
                                          + "a package unchanged since a published version keeps its archive, and a published version is never packed again")
        {
            source, output, baseUrl, name, version, signKey, shopVer, new VersionOption(),
        };
        // Also adds the validator that demands exactly one of the two password options, which is
        // why Resolve can read --password without a null check.
        password.AddTo(command);
        signing.AddTo(command);
        // Options left out reach the packer as null. The settings file plays two parts: Resolve
        // takes the archive password from it and TrustedPublicKey its code-signing key, so with
        // --password there is no trusted key.
        command.SetAction(parse => Cli.Run(() => ContentPacker.Pack(new PackOptions
        {
            SourceDir = parse.GetValue(source)!.FullName,
            OutDir = parse.GetValue(output)!.FullName,
            BaseUrl = parse.GetValue(baseUrl)!,
            Name = parse.GetValue(name),
            Version = parse.GetValue(version),
            SignKeyFile = parse.GetValue(signKey)?.FullName,
            ShopVer = parse.GetValue(shopVer),
            Password = password.Resolve(parse),
            TrustedPublicKey = password.SettingsFile(parse) is { } settings ? Bridge.BuildSettings.Load(settings).CodeSigningPublicKey : null,
            ManifestSigning = signing.Resolve(parse),
        })));
        return command;
    }
}
