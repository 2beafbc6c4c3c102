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

    private static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Reads a rules file as <see cref="JsonOptions"/> would, names in any letter case, comments and trailing commas
    /// allowed; a list written as null reads as empty. The games are read by hand: the serializer's first use cost a
    /// dev server starting beside a player 8 ms of that start. Faults, rare in a rules file, go through the serializer.
    /// </summary>
    public static ServeRules Parse(string json)
    {
        using var doc = JsonDocument.Parse(json, DocumentOptions);
        var root = doc.RootElement;
        if (root.ValueKind == JsonValueKind.Null) throw new FormatException("rules file is empty");
        var rules = new ServeRules();
        foreach (var member in Members(root, "the rules"))
        {
            if (Is(member, nameof(Games))) rules.Games = Items(member.Value, ReadGame);
            else if (Is(member, nameof(Faults)) && member.Value is { ValueKind: not JsonValueKind.Null } faults
                     && (faults.ValueKind != JsonValueKind.Array || faults.GetArrayLength() > 0))
                rules.Faults = JsonSerializer.Deserialize<List<FaultRule>>(faults.GetRawText(), JsonOptions) ?? [];
        }
        return rules;
    }

    private static GameRule ReadGame(JsonElement element)
    {
        var game = new GameRule();
        foreach (var member in Members(element, "a game"))
        {
            if (Is(member, nameof(GameRule.GameId))) game.GameId = Text(member)!;
            else if (Is(member, nameof(GameRule.PackageName))) game.PackageName = Text(member)!;
            else if (Is(member, nameof(GameRule.Versions))) game.Versions = Items(member.Value, ReadVersion);
        }
        return game;
    }

    private static VersionRule ReadVersion(JsonElement element)
    {
        var version = new VersionRule();
        foreach (var member in Members(element, "a version"))
        {
            if (Is(member, nameof(VersionRule.MinCode))) version.MinCode = Number(member);
            else if (Is(member, nameof(VersionRule.MaxCode))) version.MaxCode = Number(member);
            else if (Is(member, nameof(VersionRule.Content))) version.Content = Text(member)!;
        }
        return version;
    }

    private static JsonElement.ObjectEnumerator Members(JsonElement element, string what) =>
        element.ValueKind == JsonValueKind.Object ? element.EnumerateObject() : throw new JsonException($"{what} must be a JSON object, not {element.ValueKind}");

    private static bool Is(JsonProperty member, string name) => member.Name.Equals(name, StringComparison.OrdinalIgnoreCase);

    private static List<T> Items<T>(JsonElement element, Func<JsonElement, T> read) => element.ValueKind switch
    {
        JsonValueKind.Null => [],
        JsonValueKind.Array => element.EnumerateArray().Select(read).ToList(),
        _ => throw new JsonException($"expected a JSON list, not {element.ValueKind}"),
    };

    private static string? Text(JsonProperty member) => member.Value.ValueKind switch
    {
        JsonValueKind.String => member.Value.GetString(),
        JsonValueKind.Null => null,
        _ => throw new JsonException($"\"{member.Name}\" must be text, not {member.Value.ValueKind}"),
    };

    private static int Number(JsonProperty member) =>
        member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetInt32(out var n) ? n : throw new JsonException($"\"{member.Name}\" must be a whole number");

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
