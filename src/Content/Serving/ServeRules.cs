using System.Text.Json;
using System.Text.Json.Serialization;
using Stormkins.Content.Serving.Faults;

namespace Stormkins.Content.Serving;

/// <summary>
/// Which content version a request gets: by game ID, package name and game version code.
/// Read from "rules.json" beside the packed versions; re-read when the file changes, so a running
/// server can be switched to another version.
/// </summary>
public sealed class ServeRules
{
    public List<GameRule> Games { get; set; } = new();

    /// <summary>Faults to inject; armed afresh each time the rules file changes.</summary>
    public List<FaultRule> Faults { get; set; } = new();

    public sealed class GameRule
    {
        public string GameId { get; set; } = "";
        /// <summary>The package name the rule applies to; "*" or empty for any.</summary>
        public string PackageName { get; set; } = "*";
        public List<VersionRule> Versions { get; set; } = new();
    }

    public sealed class VersionRule
    {
        public int MinCode { get; set; }
        public int MaxCode { get; set; } = int.MaxValue;
        public string Content { get; set; } = "";
    }

    internal static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        Converters = { new JsonStringEnumConverter<FaultKind>(JsonNamingPolicy.KebabCaseLower, allowIntegerValues: false) },
        TypeInfoResolver = ServeRuleShapes.Default,
    };

    public static ServeRules Parse(string json) =>
        JsonSerializer.Deserialize<ServeRules>(json, JsonOptions) ?? throw new FormatException("rules file is empty");

    public string ToJson() => JsonSerializer.Serialize(this, JsonOptions);

    /// <summary>Rules that give every game ID in <paramref name="gameIds"/> one content version.</summary>
    public static ServeRules Single(string content, params string[] gameIds) => new()
    {
        Games = gameIds.Select(g => new GameRule { GameId = g, Versions = { new VersionRule { Content = content } } }).ToList(),
    };

    /// <summary>The content version for a request, or null when no rule names the game.</summary>
    public string? Resolve(string? gameId, string? packageName, int versionCode)
    {
        foreach (var g in Games)
        {
            if (!string.Equals(g.GameId, gameId, StringComparison.Ordinal)) continue;
            if (!string.IsNullOrEmpty(g.PackageName) && g.PackageName != "*" && g.PackageName != packageName) continue;
            foreach (var v in g.Versions)
                if (versionCode >= v.MinCode && versionCode <= v.MaxCode) return v.Content;
        }
        return null;
    }
}
