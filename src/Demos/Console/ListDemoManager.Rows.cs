/*
 * Supplies the row factories and the two-line log callback used across the console, and fixes the
 * order of the column. One list stands before the purchase rows and one after; EnsureRows builds
 * each once, while the purchase rows between them are rebuilt when the catalogue changes. The
 * general rows for SDK start-up, built-in views, event logging and device data are also built
 * here.
 */
using Stormkins.Engine.Json;
using Stormkins.Engine.Logging;

namespace OrvixNS;

public partial class ListDemoManager
{
    /// <summary>
    /// The label is also the key by which RowOnScreen and ScrollToRow find a row; rows that share a
    /// label are told apart by their occurrence in column order.
    /// </summary>
    private static DemoControlRow B(string label, Action press) => DemoControlRow.Button(label, press);

    /// <summary>
    /// While the console is drawn, read runs in each GUI pass and write follows with the returned
    /// text, changed or not, so write should stay cheap and free of side effects.
    /// </summary>
    private static DemoControlRow F(string label, Func<string> read, Action<string> write) => DemoControlRow.Field(label, read, write);

    /// <summary>"ok: A + JSON / fail: B + JSON": a line, then the record as JSON.</summary>
    private Action<T> Lines<T>(string line) => record =>
    {
        // The line and the record are two separate log entries, and both count towards
        // maxLogsCount.
        Add(line);
        Add(Json(record));
    };

    /// <summary>
    /// The spreads run the iterators to their end here. Moving a group moves its rows on screen and
    /// can change which row a repeated label's occurrence number means: "showLoggedConfigView" is
    /// yielded by GeneralRows and again by ServiceRows.
    /// </summary>
    private List<DemoControlRow> RowsBeforePurchases() => [.. GeneralRows(), .. SharingRows(), .. AccountRows(), .. RealNameRows(), .. CatalogueRows()];

    private List<DemoControlRow> RowsAfterPurchases() => [.. StoreRows(), .. AdRows(), .. ServiceRows()];

    private IEnumerable<DemoControlRow> GeneralRows()
    {
        yield return B("跳转抖音", () => Sdk.jumpSocialApp("douyin"));
        yield return B("查询广告是否符合播放条件", () => Sdk.isShowAd("banner", _ => Add("可以播放"), e => Add("不能播放: " + e.clientMessage)));
        yield return B("获取在线时长", () => Add("onLinetime：" + Text(Sdk.getOnlineTime())));
        yield return B("获取企业微信群信息", () => Add("jsonString:" + Sdk.getGroupQRCode()));
        yield return B("设备信息", DeviceInfo);
        foreach (var (label, call) in new (string, Action<OrvixSdk>)[]
        {
            ("showGuidPageView", s => s.showGuidPageView()), ("showRealNameView", s => s.showRealNameView()),
            ("showLoginView", s => s.showLoginView()), ("showAccountCenter", s => s.showAccountCenter()),
            ("loginPopView", s => s.loginPopView()), ("showLoggedConfigView", s => s.showLoggedConfigView()),
        })
        {
            yield return B(label, () =>
            {
                Add("call " + label);
                call(Sdk);
            });
        }
        yield return B("init", () =>
        {
            Add("call init");
            // The region is read inside the success callback, so it is the value the SDK holds
            // after init has succeeded.
            Sdk.init(myGameContentVersion, r =>
            {
                Add("init success");
                Add(Json(r));
                Add("region: " + Sdk.getRegion());
            }, Lines<OrvixSDKError?>("init failed"));
        });
        yield return F("公共log-key:", () => globalEventKey, v => globalEventKey = v);
        yield return F("公共log-value:", () => globalEventValue, v => globalEventValue = v);
        yield return B("添加公共log参数", () =>
        {
            EngineLog.Info("add global envent param");
            // The dictionary is built at the press from the two fields above and carries one pair.
            // The press is noted in the engine log and adds no line to the screen.
            Sdk.addEventGlobalParams(new Dictionary<string, string> { [globalEventKey] = globalEventValue });
        });
        yield return B("上报详细日志", () =>
        {
            Add("upload detail envent: testDetailEvent, param: testParam-testValue");
            Sdk.logDetailEvent("testDetailEvent", new Dictionary<string, object?> { ["testParam"] = "testValue" });
        });
        yield return B("上报角色信息到服务器", () =>
        {
            Add("upload characterInfo: testCharacterId, testCharacterName, testServerId, testServerName");
            Sdk.uploadCharacterInfo("testCharacterId", "testCharacterName", "testServerId", "testServerName", () => Add("upload success"), _ => Add("upload fail"));
        });
        yield return B("获取IP以及IP解析结果", () =>
        {
            Add("fetchIPv4Info");
            Sdk.fetchIPv4Info(Lines<OrvixIPv4Info>("fetchIPv4Info success"), Lines<OrvixSDKError>("fetchIPv4Info failed"));
        });
        yield return B("国内归因", () =>
        {
            Add("国内归因");
            Sdk.startAttribute(true);
        });
    }

    private void DeviceInfo()
    {
        var text = Sdk.getDeviceInfo();
        // The raw text is logged before it is parsed, so it can still be read on screen when the
        // parse below fails the press.
        Add("jsonString:" + text);
        if (JsonValue.Parse(text) is not Dictionary<string, object?> info) throw new FormatException("the device information is not a JSON object");
        // A missing key becomes empty text. For {"oaid":"a1"} the line below reads
        // "oaid--a1--gaid----android_id--".
        string Member(string key) => info.TryGetValue(key, out var v) ? ValueText(v) : "";
        Add("oaid--" + Member("oaid") + "--gaid--" + Member("idfa") + "--android_id--" + Member("android_id"));
    }
}
