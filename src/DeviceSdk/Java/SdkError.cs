using Stormkins.Engine.Json;

namespace Stormkins.DeviceSdk.Java;

/// <summary>An error as the SDK reports it in its failure messages (its JSON keys are the wire format).</summary>
internal sealed record SdkError(string Domain, int DomainCode, string? DomainMessage, int ClientCode, string? ClientMessage, string? Exception = null)
{
    public string ToJson() => JsonValue.Serialize(new Dictionary<string, object?>
    {
        ["errorDomain"] = Domain,
        ["domainCode"] = DomainCode,
        ["domainMessage"] = DomainMessage,
        ["clientCode"] = ClientCode,
        ["clientMessage"] = ClientMessage,
        ["exception"] = Exception,
    });

    public static SdkError Of(string domain, int code, string message) => new(domain, code, message, code, message);

    /// <summary>The error a script's injected failure reports.</summary>
    public static SdkError Injected(string method) =>
        new("script", 9001, $"{method} failed as the script asks", 9001, $"操作失败（{method}），请稍后重试");

    public static SdkError NotLoggedIn => Of("account", 1001, "请先登录");
}
