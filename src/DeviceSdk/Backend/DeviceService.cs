using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Stormkins.DeviceSdk.Java;
using Stormkins.DeviceSdk.Screens;
using Stormkins.Engine.Json;
using static Stormkins.DeviceSdk.Java.MethodTable;

namespace Stormkins.DeviceSdk.Backend;

/// <summary>
/// The device and application getters, analytics and attribution, push, permissions and the marketing SDK;
/// also the parameters the SDK sends by itself after initialisation, before the game asks for them.
/// </summary>
internal sealed class DeviceService
{
    private static readonly byte[] Certificate = Encoding.UTF8.GetBytes("CN=Stormkins Desktop Stand-in, O=Stormkins, C=CN");

    private readonly NativeSdkStandIn _sdk;
    private readonly MarketingSdk _marketing = new();
    private string? _pushAlias;

    public DeviceService(NativeSdkStandIn sdk) => _sdk = sdk;

    private DeviceSdkOptions Options => _sdk.Options;

    public void Register(SdkClasses c)
    {
        var purpose = "L" + Options.PermissionPurposeClass.Replace('.', '/') + ";";
        c.Plugin
            .Text("getDeviceInfo", "", _ => DeviceInfo())
            .Text("getAppDistributor", "", _ => Options.Distributor)
            .Text("getPuid", "", _ => "pu" + _sdk.State.DeviceId[4..])
            .Text("getRegion", "", _ => "CN")
            .Text("getVersionCode", "", _ => Options.VersionCode)
            .Text("getCgi", "", _ => "stormkins_cn")
            .Text("getVersion", "", _ => Options.AppVersion)
            .Text("getTimeStamp", "", _ => _sdk.NowMs.ToString(CultureInfo.InvariantCulture))
            .Text("getAppSignMD5", "", _ => Convert.ToHexString(MD5.HashData(Certificate)))
            .Text("getAppSignSHA1", "", _ => Convert.ToHexString(SHA1.HashData(Certificate)))
            .Text("getAppSignSHA256", "", _ => Convert.ToHexString(SHA256.HashData(Certificate)))
            .Flag("isDebugApp", "", _ => true)
            .Text("getCpParams", "", _ => "{\"server\":\"cn-1\",\"channel\":\"" + Options.Distributor + "\",\"showSurvey\":true,\"maxLevel\":80}")
            .Text("getSDKInfoByJson", "", _ => JsonValue.Serialize(new Dictionary<string, object?>
            {
                ["sdkVersion"] = "4.8.2", ["platform"] = Options.Platform, ["region"] = "CN", ["debug"] = true, ["initialised"] = _sdk.Accounts.Initialised,
            }))
            .Void("fetchIPv4Info", "", _ => _sdk.Answers.Send("fetchIPv4InfoSuccess", JsonValue.Serialize(new Dictionary<string, object?>
            {
                ["ip"] = "127.0.0.1", ["country"] = "China", ["countryCode"] = "CN", ["countryChinese"] = "中国",
                ["region"] = "上海", ["city"] = "上海", ["isp"] = "本机",
            })), "fetchIPv4InfoFailed")
            .Void("requestPermission", "[" + purpose, a => RequestPermission((object?[]?)a[0]))
            .Void("logPlayerInfo", S + S + "I" + S + S, a => _sdk.RecordEvent("logPlayerInfo", a))
            .Void("logPlayerInfo", S + S + "I" + S + S + Map, a => _sdk.RecordEvent("logPlayerInfo", a))
            .Void("uploadCharacterInfo", S + S + S + S, a => UploadCharacter(a), "uploadCharacterInfoFailed")
            .Void("setEventGlobalParams", Map, a => _sdk.RecordEvent("setEventGlobalParams", a))
            .Void("logCustomEvent", S + S, a => _sdk.RecordEvent("logCustomEvent", a))
            .Void("logDetailEvent", S + S, a => _sdk.RecordEvent("logDetailEvent", a))
            .Void("logCustomAFEvent", S + S, a => _sdk.RecordEvent("logCustomAFEvent", a))
            .Void("logStartLevel", S, a => _sdk.RecordEvent("logStartLevel", a))
            .Void("logFinishLevel", S, a => _sdk.RecordEvent("logFinishLevel", a))
            .Void("logUnlockLevel", S, a => _sdk.RecordEvent("logUnlockLevel", a))
            .Void("logSkipLevel", S, a => _sdk.RecordEvent("logSkipLevel", a))
            .Void("logSkinUsed", S, a => _sdk.RecordEvent("logSkinUsed", a))
            .Void("logAdEntrancePresent", S, a => _sdk.RecordEvent("logAdEntrancePresent", a))
            .Void("getAFInstallConversionData", "", _ => SendAttribution(att: false))
            .Void("getAttInstallConversionData", "", _ => SendAttribution(af: false))
            .Void("startAttribute", "Z", a => _sdk.RecordEvent("startAttribute", a))
            .Void("logTovrenEvent", S + S, a => _sdk.RecordEvent("logTovrenEvent", a))
            .Void("setTovrenGlobalProperties", S, a => _sdk.RecordEvent("setTovrenGlobalProperties", a))
            .Void("tovrenUserSet", S, a => _sdk.RecordEvent("tovrenUserSet", a))
            .Void("tovrenUserSetOnce", S, a => _sdk.RecordEvent("tovrenUserSetOnce", a));

        c.Push
            .Void("setOnPushInitCallback", "", _ => _sdk.Answers.Send("pushInitSuccess", "rid-" + _sdk.State.DeviceId[4..]), "pushInitFailed")
            .Void("setAlias", S, a => _pushAlias = (string?)a[0])
            .Flag("isUserNotificationEnable", "", _ => _sdk.State.NotificationsEnabled);

        c.LifeCycle.Void("openSystemNotificationSetting", "", _ =>
        {
            // The player turns notifications on in the system settings and comes back.
            _sdk.State.NotificationsEnabled = true;
            _sdk.Save();
        });

        c.Purpose.Constructor("(" + S + S + ")V", a => new PermissionPurpose((string?)a[0] ?? "", (string?)a[1] ?? ""));

        var marketing = "L" + Options.MarketingClass.Replace('.', '/') + ";";
        c.Marketing
            .Object("getInstance", "()" + marketing, _ => _marketing)
            .Instance("logCustomEvent", "(" + S + Map + ")V", (_, a) => { _sdk.RecordEvent("market.logCustomEvent", a); return null; })
            .Instance("onRegister", "(" + S + "Z)V", (_, a) => { _sdk.RecordEvent("market.onRegister", a); return null; })
            .Instance("onLogin", "(" + S + "Z)V", (_, a) => { _sdk.RecordEvent("market.onLogin", a); return null; })
            .Instance("onPurchase", "(" + S + S + S + "I" + S + S + "ZI)V", (_, a) => { _sdk.RecordEvent("market.onPurchase", a); return null; });
    }

    /// <summary>The push alias the game set last.</summary>
    public string? PushAlias => _pushAlias;

    private string DeviceInfo() => JsonValue.Serialize(new Dictionary<string, object?>
    {
        ["deviceId"] = _sdk.State.DeviceId,
        ["model"] = "Stormkins Desktop Phone",
        ["os"] = Options.Platform == "ios" ? "iOS 18.2" : "Android 14",
        ["screen"] = _sdk.World.Screen.Width.ToString(CultureInfo.InvariantCulture) + "x" + _sdk.World.Screen.Height.ToString(CultureInfo.InvariantCulture),
        ["network"] = "wifi",
        ["language"] = _sdk.Accounts.Language,
    });

    /// <summary>What the SDK sends after initialising, before the game registers for it: the game stores it and replays it on registration.</summary>
    public void SendParametersAfterInit()
    {
        SendInGameParams();
        SendAttribution();
        _sdk.Answers.Send("unreadMessageUpdated", "{\"customer\":2,\"feedback\":0}");
    }

    public void SendInGameParams()
    {
        _sdk.Answers.Send("inGameOnlineParams", "{\"noticeSwitch\":\"1\",\"maxDailyAds\":\"8\",\"eventTheme\":\"spring\"}");
        _sdk.Answers.Send("advertisingInGameOnlineParams", "{\"rewardedCooldown\":\"30\",\"interstitialEvery\":\"3\"}");
    }

    private bool _afSent, _attSent;

    /// <summary>The install's attribution comes once a run, whether the game asks for it first or the initialisation sends it.</summary>
    private void SendAttribution(bool af = true, bool att = true)
    {
        af &= !_afSent;
        att &= !_attSent;
        _afSent |= af;
        _attSent |= att;
        if (af) _sdk.Answers.Send("aFInstallConversionData", "{\"af_status\":\"Organic\",\"is_first_launch\":true,\"install_time\":\"2026-12-01 08:00:00\"}");
        if (att) _sdk.Answers.Send("aTTInstallConversionData", "{\"status\":3,\"idfa\":\"00000000-0000-0000-0000-000000000000\",\"authorized\":false}");
    }

    private void UploadCharacter(object?[] a)
    {
        _sdk.RecordEvent("uploadCharacterInfo", a);
        if (string.IsNullOrEmpty((string?)a[0])) _sdk.Answers.Send("uploadCharacterInfoFailed", SdkError.Of("character", 9301, "角色ID为空").ToJson());
        else _sdk.Answers.Send("uploadCharacterInfoSuccess", "");
    }

    private void RequestPermission(object?[]? purposes)
    {
        var list = (purposes ?? []).OfType<PermissionPurpose>().ToList();
        if (list.Count == 0)
        {
            _sdk.Answers.Send("requestPermissionFinish", "");
            return;
        }
        _sdk.Screens.Open<PermissionDialog>(d =>
        {
            d.Purposes = list.Select(p => (p.Title, p.Permission)).ToList();
            d.Answered = granted => _sdk.Answers.Send(granted ? "requestPermissionFinish" : "requestPermissionCancel", "");
        });
    }
}
