using System.Text.Json;
using System.Text.Json.Serialization;

namespace Stormkins.DeviceSdk;

/// <summary>
/// Answers the stand-in's screens by itself, for headless and unattended runs, and makes chosen Java
/// methods fail. Read from JSON with camel-case keys, for example
/// <c>{"login":"phone","payment":"cancel","fail":{"init":"error"},"uiEvents":[{"type":"Logout","after":"login","delaySeconds":5}]}</c>.
/// </summary>
public sealed class DeviceScript
{
    /// <summary>A script file longer than this is not read (a script is a few lines).</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>Seconds a screen stays up before the script answers it.</summary>
    public double DelaySeconds { get; set; } = 0.5;

    /// <summary>Guide page: "agree" or "decline" (declining also confirms leaving, which reports "Error").</summary>
    public string Guide { get; set; } = "agree";

    /// <summary>Login view: "visitor", "phone" or "email".</summary>
    public string Login { get; set; } = "visitor";

    /// <summary>Payment sheet: "confirm" or "cancel".</summary>
    public string Payment { get; set; } = "confirm";

    /// <summary>Rewarded video: "watch" (to the end, then close) or "close" (at once, without the reward).</summary>
    public string RewardedVideo { get; set; } = "watch";

    /// <summary>Permission dialog: "grant" or "deny".</summary>
    public string Permission { get; set; } = "grant";

    /// <summary>Real-name form: "submit" or "later".</summary>
    public string RealName { get; set; } = "submit";

    /// <summary>A confirmed payment of a consumable waits for a bank's or parent's approval, which then comes
    /// ("approve") or not ("decline") <see cref="PendingSeconds"/> later; "off" pays at once.</summary>
    public string PendingPayment { get; set; } = "off";

    public double PendingSeconds { get; set; } = 5;

    /// <summary>A consumed purchase is taken back <see cref="RefundSeconds"/> after its consumption: "refund",
    /// "chargeback" (the bank reverses it) or "off".</summary>
    public string Refund { get; set; } = "off";

    public double RefundSeconds { get; set; } = 3;

    /// <summary>How a subscription's period ends: "lapse" (terminated), "renew" (a new period), "grace" (the
    /// renewal's payment fails: three days' grace, then terminated), "cancel" (the player turned renewal off:
    /// cancelled until the end) or "refund" (refunded <see cref="RefundSeconds"/> after the purchase).</summary>
    public string Subscription { get; set; } = "lapse";

    /// <summary>How many loads of each kind of advert find no advert (each failed load retries after the load time).</summary>
    public int AdNoFill { get; set; }

    /// <summary>Seconds a login's session token stays valid (0: until logout).</summary>
    public double SessionSeconds { get; set; }

    /// <summary>The age of the sample identity the real-name form comes filled in with (default: an adult's).</summary>
    public int? RealNameAge { get; set; }

    /// <summary>Java method name to the way it fails.</summary>
    public Dictionary<string, FailureKind> Fail { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Java method name to how many of its first calls fail; a failing method not named here fails every call.</summary>
    public Dictionary<string, int> FailTimes { get; set; } = new(StringComparer.Ordinal);

    public List<ScriptedUiEvent> UiEvents { get; set; } = new();

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase) },
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static readonly (string Name, string[] Allowed)[] Choices =
    [
        (nameof(Guide), ["agree", "decline"]),
        (nameof(Login), ["visitor", "phone", "email"]),
        (nameof(Payment), ["confirm", "cancel"]),
        (nameof(RewardedVideo), ["watch", "close"]),
        (nameof(Permission), ["grant", "deny"]),
        (nameof(RealName), ["submit", "later"]),
        (nameof(PendingPayment), ["off", "approve", "decline"]),
        (nameof(Refund), ["off", "refund", "chargeback"]),
        (nameof(Subscription), ["lapse", "renew", "grace", "cancel", "refund"]),
    ];

    private static readonly string[] Moments = ["start", "guide", "init", "login"];

    /// <summary>Reads a script; a key, choice or moment it does not know is a <see cref="FormatException"/> naming it.</summary>
    public static DeviceScript Parse(string json)
    {
        DeviceScript script;
        try
        {
            script = JsonSerializer.Deserialize<DeviceScript>(json, Options) ?? new DeviceScript();
        }
        catch (JsonException ex)
        {
            throw new FormatException($"the device SDK script is not valid: {ex.Message}", ex);
        }
        script.Fail = new Dictionary<string, FailureKind>(script.Fail, StringComparer.Ordinal);
        script.FailTimes = new Dictionary<string, int>(script.FailTimes, StringComparer.Ordinal);
        script.Check();
        return script;
    }

    /// <summary>How the Java method fails at its <paramref name="call"/>-th call (from 1), if the script says it does.</summary>
    public FailureKind? FailureOf(string javaMethod, int call = 1) =>
        Fail.TryGetValue(javaMethod, out var kind) && !(FailTimes.TryGetValue(javaMethod, out var times) && call > times) ? kind : null;

    private void Check()
    {
        foreach (var (name, allowed) in Choices)
        {
            var value = (string?)GetType().GetProperty(name)!.GetValue(this);
            if (value is null || !allowed.Contains(value))
                throw new FormatException($"the device SDK script's \"{JsonNamingPolicy.CamelCase.ConvertName(name)}\" takes {string.Join(" or ", allowed)}, not \"{value}\"");
        }
        foreach (var (name, value) in new[] { ("delaySeconds", DelaySeconds), ("pendingSeconds", PendingSeconds), ("refundSeconds", RefundSeconds), ("sessionSeconds", SessionSeconds), ("adNoFill", AdNoFill), ("realNameAge", RealNameAge ?? 0) })
            if (!(value >= 0) || !double.IsFinite(value))
                throw new FormatException($"the device SDK script's \"{name}\" must be 0 or more");
        foreach (var (method, times) in FailTimes)
            if (times < 0) throw new FormatException($"the device SDK script's \"failTimes\" of {method} must be 0 or more");
        foreach (var e in UiEvents)
        {
            if (string.IsNullOrEmpty(e.Type)) throw new FormatException("a UI event of the device SDK script has no \"type\"");
            if (!Moments.Contains(e.After))
                throw new FormatException($"the UI event \"{e.Type}\" comes after {string.Join(", ", Moments)}, not \"{e.After}\"");
            if (!(e.DelaySeconds >= 0) || !double.IsFinite(e.DelaySeconds))
                throw new FormatException($"the UI event \"{e.Type}\" needs a delay of 0 seconds or more");
        }
    }
}
