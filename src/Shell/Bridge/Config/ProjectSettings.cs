using System.Text.Json;
using Stormkins.Engine.Assets;
using Stormkins.Engine.Hosting;
using Stormkins.Engine.Json;
using Stormkins.Engine.Objects;

namespace Bridge;

/// <summary>The project configuration, loaded from the resources folder on first use and kept.</summary>
public static class ProjectSettings
{
    /// <summary>Path of the asset in the resources folder.</summary>
    public const string AssetPath = "Configs/ProjectConfig";

    private static ProjectConfig? _config;

    /// <summary>
    /// JSON laid over the asset's fields when it is loaded (the player's "--config FILE"); keys that the
    /// text does not name keep the asset's values.
    /// </summary>
    public static string? ConfigOverrides { get; set; }
    static ProjectSettings() => ClassWideState.Register(typeof(ProjectSettings), ResetState);

    /// <summary>
    /// The configuration. A missing asset gives null and leaves the cache empty, so the next use tries
    /// again; an asset the engine has unloaded is loaded again. Every build ships the asset: the player
    /// checks it with <see cref="Diagnose"/> before the first scene.
    /// </summary>
    public static ProjectConfig Config
    {
        get
        {
            if (!_config.Exists())
            {
                _config = Resources.LoadDataAsset<ProjectConfig>(AssetPath);
                if (_config is not null && ConfigOverrides is { } overrides) JsonRecord.Overwrite(overrides, _config);
            }
            return _config!;
        }
    }

    /// <summary>Null when the asset (with its overrides) reads as a configuration; otherwise what is wrong with it.</summary>
    public static string? Diagnose()
    {
        var text = Resources.LoadText(AssetPath);
        if (text is null) return $"the project configuration asset \"{AssetPath}\" is missing from the resources folder ({Resources.Root})";
        try
        {
            var config = JsonRecord.FromJson<ProjectConfig>(text)
                ?? throw new JsonException("the file holds no record");
            return ConfigOverrides is { } overrides ? DiagnoseOverrides(overrides, config) : null;
        }
        catch (JsonException ex)
        {
            return $"the project configuration asset \"{AssetPath}\" does not parse: {ex.Message}";
        }
    }

    private static string? DiagnoseOverrides(string overrides, ProjectConfig config)
    {
        try
        {
            using var doc = JsonDocument.Parse(overrides);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "the project configuration overrides are not a JSON object";
            var fields = typeof(ProjectConfig).GetFields().Where(f => !f.IsStatic).Select(f => f.Name).ToHashSet();
            // The record reader skips unknown keys; on the command line a misspelt field should not pass unseen.
            foreach (var member in doc.RootElement.EnumerateObject())
                if (!fields.Contains(member.Name)) return $"the project configuration overrides name no field \"{member.Name}\"";
            JsonRecord.Overwrite(overrides, config);
            return null;
        }
        catch (JsonException ex)
        {
            return $"the project configuration overrides do not parse: {ex.Message}";
        }
    }

    internal static void ResetState()
    {
        _config = null;
        ConfigOverrides = null;
    }
}
