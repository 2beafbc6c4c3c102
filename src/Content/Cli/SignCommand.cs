/*
 * Signs the manifest of an already packed version again, under two command names that share one
 * Build method. The commands differ in the option that names the version, in whether --sequence is
 * offered, and in what is printed after a successful signing.
 */
using System.CommandLine;
using Stormkins.Content.Serving;
using Stormkins.Content.Signing;

namespace Stormkins.Content.Cli;

/// <summary>
/// "sign" signs a packed version's manifest again (a later expiry, a rotated key); "rollback" does the same
/// for an older version, so players that refuse lower sequence numbers take its content back.
/// </summary>
internal static class SignCommand
{
    public static Command Create() => Build("sign", "--name", "sign a packed version's manifest again: a new sequence number and expiry",
        takesSequence: true, (version, statement) => { });

    /// <summary>
    /// Without a --sequence option, Resolve passes a null sequence, so the number is left to
    /// ManifestSigner and read back from the statement for the message.
    /// </summary>
    public static Command CreateRollback() => Build("rollback", "--to",
        "publish an older packed version again under a new, higher sequence number, so players with the manifest key accept it",
        takesSequence: false, (version, statement) => Console.WriteLine(
            $"[rollback] {version} now carries sequence {statement.Sequence}, above every other version: serve it (rules.json, or serve --content-version {version}) to roll players back"));

    /// <summary>
    /// The after callback gets the version name and the new statement, and runs only if signing did
    /// not throw.
    /// </summary>
    private static Command Build(string name, string versionOption, string description, bool takesSequence, Action<string, ManifestStatement> after)
    {
        var content = new Option<DirectoryInfo>("--content") { Description = "packed root (pack's --out)", Required = true };
        var version = new Option<string>(versionOption) { Description = "the packed version to sign", Required = true };
        var signing = new ManifestSigningCliOptions(required: true, takesSequence);
        var command = new Command(name, description) { content, version };
        signing.AddTo(command);
        command.SetAction(parse => Cli.Run(() =>
        {
            // Inside this lambda, name is the content version from the command line and hides the
            // command's own name.
            var name = parse.GetValue(version)!;
            // Checked before the paths are joined, because Path.Combine drops the root when its
            // second part is itself rooted.
            if (!ContentStore.IsPlainName(name)) throw new ArgumentException($"'{name}' is not a plain content version name");
            // Resolve cannot return null here, since --manifest-key is a required option.
            var statement = ManifestSigner.SignPacked(Path.Combine(parse.GetValue(content)!.FullName, name), signing.Resolve(parse)!);
            after(name, statement);
        }));
        return command;
    }
}
