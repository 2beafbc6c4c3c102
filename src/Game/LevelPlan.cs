using System.Text.Json;
using Stormkins.Engine.Json;
using Stormkins.Engine.Logging;

namespace Stormkins.Game;

/// <summary>
/// The storm's waves, read from the data package "Levels" ("levels.json" in its folder, downloaded or
/// shipped); the built-in plan stands in when the package is absent or unreadable.
/// </summary>
public sealed class LevelPlan
{
    public const string PackageName = "Levels";
    public const string FileName = "levels.json";

    public string Name = "built-in";
    public List<Wave> Waves = new();

    public static LevelPlan BuiltIn() => new()
    {
        Waves =
        {
            new Wave { FromScore = 0, Title = "微风", SpawnInterval = 1.3f, FallSpeed = 330f },
            new Wave { FromScore = 10, Title = "风起", SpawnInterval = 0.95f, FallSpeed = 430f },
            new Wave { FromScore = 25, Title = "风暴", SpawnInterval = 0.7f, FallSpeed = 540f },
        },
    };

    /// <summary>The plan in the package's "levels.json" at <paramref name="path"/>; the built-in one when it is missing or unreadable.</summary>
    public static LevelPlan Load(string path)
    {
        if (!File.Exists(path)) return BuiltIn();
        try
        {
            var plan = JsonRecord.FromJson<LevelPlan>(File.ReadAllText(path), ignoreCase: true);
            if (plan is { Waves.Count: > 0 })
            {
                plan.Waves.RemoveAll(w => w is null);
                plan.Waves.Sort((a, b) => a.FromScore.CompareTo(b.FromScore));
                return plan;
            }
            EngineLog.Warning($"[Game] {path} lists no waves; playing the built-in plan");
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"[Game] {path} cannot be read ({ex.Message}); playing the built-in plan");
        }
        return BuiltIn();
    }

    /// <summary>The wave in force at a score: the last one whose start it has reached.</summary>
    public Wave WaveAt(int score)
    {
        var current = Waves[0];
        foreach (var w in Waves)
            if (score >= w.FromScore) current = w;
        return current;
    }
}
