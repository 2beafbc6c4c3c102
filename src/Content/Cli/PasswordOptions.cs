using System.CommandLine;
using Bridge;

namespace Stormkins.Content.Cli;

/// <summary>
/// Where the archive password comes from: the player's build settings file (preferred: the password
/// then never appears on a command line) or the option itself. It is never printed.
/// </summary>
internal sealed class PasswordOptions
{
    public Option<FileInfo?> Setting { get; } = new("--password-setting")
    {
        Description = "build settings file whose ArchivePassword the archives use (for example src/Player/settings.json); pack also refuses code its CodeSigningPublicKey would refuse",
    };

    public Option<string?> Text { get; } = new("--password")
    {
        Description = "the archive password itself (visible to other users of the machine; prefer --password-setting)",
    };

    public void AddTo(Command command)
    {
        command.Options.Add(Setting);
        command.Options.Add(Text);
        command.Validators.Add(result =>
        {
            var fromFile = result.GetValue(Setting) is not null;
            var given = result.GetValue(Text) is not null;
            if (fromFile == given)
            {
                // An error of ours hides the parser's own about missing options: name those too.
                foreach (var option in command.Options.Where(o => o.Required && result.GetResult(o) is null))
                    result.AddError($"Option '{option.Name}' is required.");
                result.AddError("give exactly one of --password-setting and --password");
            }
        });
    }

    /// <summary>For commands that only sometimes need the password: at most one of the two options.</summary>
    public void AddOptionalTo(Command command)
    {
        command.Options.Add(Setting);
        command.Options.Add(Text);
        command.Validators.Add(result =>
        {
            if (result.GetValue(Setting) is not null && result.GetValue(Text) is not null)
                result.AddError("give at most one of --password-setting and --password");
        });
    }

    public string? ResolveOptional(ParseResult parse) =>
        parse.GetValue(Setting) is null && parse.GetValue(Text) is null ? null : Resolve(parse);

    /// <summary>The build settings file given, if any: pack also checks its code-signing key.</summary>
    public string? SettingsFile(ParseResult parse) => parse.GetValue(Setting)?.FullName;

    public string Resolve(ParseResult parse)
    {
        if (parse.GetValue(Setting) is { } file)
        {
            var password = BuildSettings.Load(file.FullName).ArchivePassword;
            return password.Length > 0 ? password : throw new ArgumentException($"{file.FullName} sets no ArchivePassword");
        }
        return parse.GetValue(Text)!;
    }
}
