/// <summary>
/// What the player reads when a request to a server fails in transport: a short Chinese reason. The
/// system's own message (English, with addresses) stays in the log, where the request wrote it.
/// </summary>
public static class NetworkFailureText
{
    /// <param name="status">The HTTP status, 0 when no reply arrived.</param>
    /// <param name="systemMessage">The transport's own message, read only to tell a time-out apart.</param>
    public static string For(int status, string? systemMessage)
    {
        if (status == 0)
            return systemMessage is not null && (systemMessage.Contains("timeout", StringComparison.OrdinalIgnoreCase) || systemMessage.Contains("timed out", StringComparison.OrdinalIgnoreCase))
                ? "连接超时，请检查网络后重试"
                : "无法连接服务器，请检查网络后重试";
        return status switch
        {
            404 => "服务器上找不到更新信息",
            >= 500 => "服务器暂时无法响应，请稍后重试",
            >= 400 => "服务器拒绝了请求",
            _ => "网络请求失败，请稍后重试",
        };
    }
}
