/*
 * Builds the last group of console rows: account binding, customer service, marketing events,
 * ranking, cloud cache, questionnaires and overseas sharing. Most presses log a line and call the
 * SDK singleton, while the marketing rows go through Marketing, which reaches a Java object by
 * method name. Numbers typed into fields are parsed before the SDK call, so bad input fails the
 * press and nothing is sent. Some callbacks write to the screen log and others to the engine log,
 * so a press can look silent on screen though its result has arrived.
 */
using Bridge;
using Stormkins.Engine.Java;
using Stormkins.Engine.Json;
using Stormkins.Engine.Logging;

namespace OrvixNS;

public partial class ListDemoManager
{
    private IEnumerable<DemoControlRow> ServiceRows()
    {
        yield return F("账号类型：", () => accountType, v => accountType = v);
        yield return F("账号名称：", () => accountName, v => accountName = v);
        yield return B("bind accounts", () =>
        {
            Add("call bind accounts");
            // The key is parsed while the argument is being built, so a bad account type throws
            // before bindAccounts runs. Type "2" with name "abc" sends one pair, 2 to "abc".
            Sdk.bindAccounts(new Dictionary<int, string> { [ParseInt(accountType, "账号类型")] = accountName },
                _ => Add("bind accounts success"), Lines<OrvixSDKError>("bind accounts failed"));
        });
        yield return B("launch customer system", () =>
        {
            Add("call launchCustomer");
            Sdk.launchCustomer();
        });
        yield return F("中间页类型：", () => pageType, v => pageType = v);
        yield return F("邮箱：", () => csEmail, v => csEmail = v);
        // Yields two rows with the same label and the same action. They differ by position alone,
        // so RowOnScreen and ScrollToRow need occurrence 1 to reach the second.
        for (var i = 0; i < 2; i++)
        {
            yield return B("launch customer system with page", () =>
            {
                Add("call launchCustomerWithTransitPage");
                // The flag is read at the press, so changing it takes effect without rebuilding
                // the rows. While it is false the SDK is not called and the two fields above have
                // no effect.
                if (showAmazonGift) Sdk.launchCustomerWithTransitPage(pageType, csEmail);
                else Add("entrance closed");
            });
        }
        yield return B("get game version", () =>
        {
            Add("call getGameVersion");
            Add("gameVersion: " + Sdk.getGameVersion());
        });
        yield return B("showTimeStamp", () =>
        {
            Add("call showTimeStamp");
            Add("showTimeStamp: " + Sdk.getTimeStamp());
        });
        yield return B("log market custom event", () =>
        {
            Add("call logMarketCustomEvent");
            // The map wraps a Java object and has to stay alive until Marketing returns; the using
            // declaration releases it at the end of the press, also when the call throws.
            using var map = CreateJavaMapFromDictionary(new Dictionary<string, string> { ["key"] = "value" });
            Marketing("logCustomEvent", "eventName", map);
        });
        yield return B("log market register", () =>
        {
            Add("logMarketRegister");
            Marketing("onRegister", "wechat", true);
        });
        yield return B("log market login", () =>
        {
            Add("logMarketLogin");
            Marketing("onLogin", "wechat", true);
        });
        yield return B("log market purchase", () =>
        {
            Add("logMarketPurchase");
            // The arguments travel as an untyped list, so the compiler checks neither their number
            // nor their order. Here 1 is passed as an int and true as a bool.
            Marketing("onPurchase", "gift", "flower", "008", 1, "wechat", "¥", true, 1);
        });
        yield return B("is user notification enable", () =>
        {
            Add("is user notification enable");
            Add(Sdk.isUserNotificationEnable() ? "notification enable" : "notification disable");
        });
        yield return B("open system notification setting", () =>
        {
            Add("open system notification setting");
            Sdk.openSystemNotificationSetting();
        });
        yield return F("页码：", () => rankPageString, v => rankPageString = v);
        yield return F("数量：", () => rankSizeString, v => rankSizeString = v);
        yield return B("fetch ranking list", () =>
        {
            Add("fetch ranking list");
            // Both numbers are parsed before the request. The page comes first, so when both
            // fields are bad the error line names 页码.
            var page = ParseInt(rankPageString, "页码");
            var size = ParseInt(rankSizeString, "数量");
            Sdk.fetchRanking("demoCharID", page, size, ranking =>
            {
                Add("fetch ranking list success");
                Add(ranking.ToString());
            }, Lines<OrvixSDKError>("fetch ranking list failed"));
        });
        yield return F("uid：", () => cloudCacheUid, v => cloudCacheUid = v);
        yield return F("version：", () => cloudCacheVersion, v => cloudCacheVersion = v);
        yield return F("data：", () => cloudCacheData, v => cloudCacheData = v);
        yield return B("save cloud cache", () =>
        {
            Add("save cloud cache");
            // The version is parsed as part of the argument list, so text that is not a whole
            // number stops the press before anything is saved. The uid and the data are passed as
            // typed.
            Sdk.saveCloudCache(cloudCacheUid, ParseInt(cloudCacheVersion, "version"), cloudCacheData,
                () => Add("save cloud cache success"), Lines<OrvixSDKError>("save cloud cache failed"));
        });
        yield return B("get cloud cache", () =>
        {
            Add("get cloud cache");
            // Uses the same uid field as the save row; the version and data fields play no part in
            // the lookup.
            Sdk.getCloudCache(cloudCacheUid, Lines<OrvixSDKCloudCache>("get cloud cache success"), Lines<OrvixSDKError>("get cloud cache failed"));
        });
        yield return B("upload file", () => EngineLog.Info("upload file"));
        yield return B("getSDKInfo", () =>
        {
            EngineLog.Info("getSDKInfo");
            Add(JsonValue.Serialize(Sdk.getSDKInfo()));
        });
        yield return B("setOnQuestionnaireListener", () =>
        {
            Add("setOnQuestionnaireListener");
            // These handlers are installed by the press, so a questionnaire opened before it is
            // not logged through them.
            Sdk.setOnQuestionnaireListener(survey => Add("Questionnaire start:" + Json(survey)), () => Add("Questionnaire end"));
        });
        yield return B("openQuestionnairePage", () =>
        {
            Add("openQuestionnairePage");
            Add("openQuestionnairePage successState:" + Text(Sdk.openQuestionnairePage()));
        });
        yield return B("getCompleteSurveyList", () =>
        {
            Add("getCompleteSurveyList");
            Sdk.getCompleteSurveyList(list =>
            {
                // An empty list gets its own line, which tells a successful but empty answer from
                // one that has not come yet.
                if (list.Count == 0) Add("complete survey list empty");
                foreach (var s in list) Add("sruveyId = " + s.surveyId + "----answerId = " + s.answerId);
            }, e => Add("getCompleteSurveyList failed:" + Json(e)));
        });
        yield return B("showBindEmailUI", () =>
        {
            Add("showBindEmailUI");
            Sdk.showBindEmailUI();
        });
        yield return B("showBindMobileUI", () =>
        {
            Add("showBindMobileUI");
            Sdk.showBindMobileUI();
        });
        yield return B("showLoggedConfigView", () =>
        {
            Add("showLoggedConfigView");
            // The listener is set before the view is shown, so it is in place when the view opens.
            // It discards what it receives, so this row logs nothing beyond its name.
            Sdk.setLoggedConfigListener(_ => { });
            Sdk.showLoggedConfigView();
        });
        yield return B("getUserRegion", () =>
        {
            Add("getUserRegion");
            // Both outcomes go to the engine log; the screen shows just the line above.
            Sdk.getUserRegion(region => EngineLog.Info("获取的地区为:" + region), e => EngineLog.Error("获取地区失败:" + e));
        });
        yield return B("linkWithGoogle", () =>
        {
            Add("linkWithGoogle");
            Sdk.linkWithGoogle(_ => EngineLog.Info("linkGoogle Success"), _ => EngineLog.Error("linkGoogle failed"));
        });
        yield return B("isHardCoreChannel", () =>
        {
            Add("isHardCoreChannel");
            // The result goes to the engine log. If the parameters have an unexpected shape, the
            // check throws and Press puts the error on the screen as well.
            EngineLog.Info("isHardCoreChannel:" + Text(IsHardCoreChannel(Sdk.getCpParams())));
        });
        // Each entry adapts one share method to a common signature, so the loop below can supply
        // the same image data and callbacks to all three. The label doubles as the screen-log
        // line.
        foreach (var (label, share) in new (string, Action<OrvixSdk, OrvixOverseaSahreData, Action, Action<OrvixSDKError>>)[]
        {
            ("shareToFacebook", (s, d, ok, fail) => s.openShareToFacebook("entrance1", d, ok, fail)),
            ("shareToInstagram", (s, d, ok, fail) => s.openShareToInstagram("entrance1", d, ok, fail)),
            ("shareToLine", (s, d, ok, fail) => s.openShareToLine("entrance1", d, ok, fail)),
        })
        {
            yield return B(label, () =>
            {
                Add(label);
                share(Sdk, new OrvixOverseaSahreData("/data/xxx/test.png"), () => EngineLog.Info("分享成功"), e => EngineLog.Error("分享失败:" + Json(e)));
            });
        }
    }

    /// <summary>
    /// True only when "common_configs" is a non-empty list whose first element holds "is_hard_core_channel"
    /// equal to "true"; a "common_configs" of another shape fails the press.
    /// </summary>
    internal static bool IsHardCoreChannel(Dictionary<string, object?>? cpParams)
    {
        // A null map and a missing key both mean false. A key that is present with a null value is
        // different: it is not a list, so the next line throws.
        if (cpParams is null || !cpParams.TryGetValue("common_configs", out var configs)) return false;
        if (configs is not List<object?> list) throw new FormatException("\"common_configs\" is not a list");
        if (list.Count == 0) return false;
        if (list[0] is not Dictionary<string, object?> first) throw new FormatException("the first of \"common_configs\" is not a map");
        // The match is on the exact string: "true" gives true, while "True", a boolean true and a
        // missing key give false.
        return first.TryGetValue("is_hard_core_channel", out var flag) && flag is "true";
    }

    /// <summary>Calls an instance method of the marketing SDK's single object.</summary>
    private static void Marketing(string method, params object?[] args)
    {
        // The class name comes from the build settings. Both wrappers live for one call and are
        // released in reverse order, the instance before the class, also when the call throws.
        using var marketingClass = new JavaClass(BuildSettings.Current.JavaMarketingClass);
        using var marketing = marketingClass.CallStatic<JavaObject>("getInstance")
            ?? throw new InvalidOperationException("the marketing SDK has no instance");
        marketing.Call(method, args);
    }
}
