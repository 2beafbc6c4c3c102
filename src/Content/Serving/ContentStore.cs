using Stormkins.Content.Packing;

namespace Stormkins.Content.Serving;

/// <summary>
/// The packed content folder a dev server serves: one sub-folder per version and an optional
/// "rules.json". Versions and rules are re-read when their files change.
/// </summary>
public sealed class ContentStore
{
    public const string RulesFileName = "rules.json";
    private readonly object _gate = new();
    private readonly Dictionary<string, (DateTime Stamp, PackedVersion Version)> _versions = new();
    private (DateTime Stamp, ServeRules Rules)? _rules;

    public ContentStore(string root, ServeRules? fixedRules = null)
    {
        Root = Path.GetFullPath(root);
        FixedRules = fixedRules;
    }

    public string Root { get; }

    /// <summary>Raised with the rules each time the rules file is read afresh (at first use and after each change).</summary>
    public event Action<ServeRules>? RulesFileLoaded;

    /// <summary>Rules given on the command line; they win over the rules file.</summary>
    public ServeRules? FixedRules { get; set; }

    /// <summary>Whether requests are answered by rules (given, or a rules file); without them every game gets <see cref="LatestVersion"/>.</summary>
    public bool HasRules => FixedRules is not null || File.Exists(Path.Combine(Root, RulesFileName));

    /// <summary>The most recently packed version's name, or null when nothing is packed.</summary>
    public string? LatestVersion() =>
        new PublishedLayout(Root).VersionNames()
            .OrderByDescending(n => File.GetLastWriteTimeUtc(Path.Combine(Root, n, PackedVersion.ManifestFileName)))
            .ThenByDescending(n => n, StringComparer.Ordinal)
            .FirstOrDefault();

    public ServeRules Rules
    {
        get
        {
            if (FixedRules is not null) return FixedRules;
            var path = Path.Combine(Root, RulesFileName);
            if (!File.Exists(path)) return new ServeRules();
            var stamp = File.GetLastWriteTimeUtc(path);
            ServeRules rules;
            lock (_gate)
            {
                if (_rules is { } r && r.Stamp == stamp) return r.Rules;
                rules = ServeRules.Parse(File.ReadAllText(path));
                _rules = (stamp, rules);
            }
            RulesFileLoaded?.Invoke(rules);
            return rules;
        }
    }

    /// <summary>The content versions the rules hand out, each once.</summary>
    public IEnumerable<string> NamedVersions() => Rules.Games.SelectMany(g => g.Versions).Select(v => v.Content).Distinct(StringComparer.Ordinal);

    /// <summary>A packed version by name, or null when it does not exist or the name is not a plain folder name.</summary>
    public PackedVersion? Version(string name)
    {
        if (!IsPlainName(name)) return null;
        var folder = Path.Combine(Root, name);
        var manifest = Path.Combine(folder, PackedVersion.ManifestFileName);
        if (!File.Exists(manifest)) return null;
        var stamp = File.GetLastWriteTimeUtc(manifest);
        lock (_gate)
        {
            if (_versions.TryGetValue(name, out var v) && v.Stamp == stamp) return v.Version;
            var loaded = PackedVersion.Load(folder);
            _versions[name] = (stamp, loaded);
            return loaded;
        }
    }

    /// <summary>The archive at "/packages/&lt;version&gt;/&lt;file&gt;", or null for names that are not plain file names or files that do not exist.</summary>
    public string? PackagePath(string version, string file) => new PublishedLayout(Root).ArchivePath(version, file);

    /// <summary>Letters, digits, '.', '_' and '-', and not a dot name: nothing that can climb or root a path.</summary>
    public static bool IsPlainName(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= 200 && name != "." && name != ".." &&
        name.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-');
}
