namespace Bridge;

/// <summary>
/// A studio's own game ID for the hot-patch client, from the build settings ("HotPatchGames"), beside the
/// four it always knows. An empty host means the production service's.
/// </summary>
public sealed class HotPatchGame
{
    public string GameId = "";
    public string Host = "";
    public string Secret = "";
}
