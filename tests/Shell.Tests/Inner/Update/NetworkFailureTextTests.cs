using Bridge;
using Shell.Tests.Support;

namespace Shell.Tests.Update;

/// <summary>A failed request to the hot-patch service is told to the player in Chinese; the log keeps the system's words.</summary>
public sealed class NetworkFailureTextTests
{
    [Theory]
    [InlineData(0, "Cannot connect to destination host: Connection refused (127.0.0.1:9)", "无法连接服务器，请检查网络后重试")]
    [InlineData(0, null, "无法连接服务器，请检查网络后重试")]
    [InlineData(0, "Request timeout: no reply within 10 s", "连接超时，请检查网络后重试")]
    [InlineData(404, "HTTP/1.1 404 Not Found", "服务器上找不到更新信息")]
    [InlineData(403, "HTTP/1.1 403 Forbidden", "服务器拒绝了请求")]
    [InlineData(503, "HTTP/1.1 503 Service Unavailable", "服务器暂时无法响应，请稍后重试")]
    [InlineData(302, "redirect", "网络请求失败，请稍后重试")]
    public void Each_kind_of_transport_failure_has_a_short_Chinese_reason(int status, string? message, string expected) =>
        Assert.Equal(expected, NetworkFailureText.For(status, message));

    [Fact]
    public void A_refused_connection_asks_in_Chinese_with_the_code_and_logs_the_system_message()
    {
        using var h = new UpdateHarness();
        // Nothing listens on the discard port of the loopback address.
        BuildSettings.Current.HotPatchProductionHost = "http://127.0.0.1:9";
        BuildSettings.Current.HotPatchTestHost = "http://127.0.0.1:9";

        h.RunUpdate();

        Assert.Equal("读取资源更新配置表失败！ err: 0 - 无法连接服务器，请检查网络后重试 [重试|退出]", h.Screen.QuestionLine);
        Assert.Contains(h.Shell.Log.Lines, l => l.Level == Stormkins.Engine.Logging.LogLevel.Error && l.Text.Contains("127.0.0.1:9", StringComparison.Ordinal));
    }
}
