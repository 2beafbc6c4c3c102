using System.Reflection;

namespace Stormkins.Game;

/// <summary>The content version this build of the game belongs to, set by the build ("v1" when none is given).</summary>
public static class GameVersion
{
    public static string Content { get; } =
        typeof(GameVersion).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "GameContentVersion")?.Value ?? "v1";

    /// <summary>The line on screen that tells which content runs.</summary>
    public static string ScreenText => "内容版本 " + Content;
}
