/*
 * Builds the console rows for real-name checks, online time, monthly spending, a few SDK identity
 * values and account linking. The rows are yielded in column order and drained into a list that
 * the console keeps, so the code between yields runs once while the lambdas run on each press. A
 * press logs its own line first, then calls the SDK; the answer is logged at once or later through
 * callbacks. Text fields and buttons share the console's string fields, which a button reads at
 * the moment of the press. An exception in a press is caught by Press and becomes one error line.
 */
namespace OrvixNS;

public partial class ListDemoManager
{
    private IEnumerable<DemoControlRow> RealNameRows()
    {
        yield return B("openPrevention", () =>
        {
            Add("call openPrevention");
            Sdk.openRealnamePrevention();
        });
        yield return B("getTotalOnlineTime", () =>
        {
            Add("call getTotalOnlineTime");
            Add("total online time:" + Text(Sdk.getPreventionTotalOnlineTime()));
        });
        yield return B("getRealnameHeatBeat", () =>
        {
            Add("call getRealnameHeatBeat");
            // A null heartbeat ends the press here: the log then holds the "call" line followed by
            // one line made of the row label and this message.
            var beat = Sdk.getRealnameHeartBeat() ?? throw new InvalidOperationException("the SDK returned no heartbeat");
            // A status outside the two named ones gives empty text, so the line below is still
            // logged and just ends after "状态：".
            var status = beat.status switch
            {
                OrvixSDKRealnameHeartBeatStatus.normal => "正常",
                OrvixSDKRealnameHeartBeatStatus.addictionPrevent => "防沉迷控制",
                _ => "",
            };
            // Both totals are printed in the unit the SDK returns, without conversion: a value of
            // 60000 appears as 60000.
            Add("今天累计在线时长：" + Text(beat.totalTime_ms) + "，该实名用户所有游戏总时长：" + Text(beat.totalTimeIdCard_ms) + "，状态：" + status);
        });
        yield return B("fetchIdCardInfo", () =>
        {
            Add("call fetchIdCardInfo");
            Sdk.queryRealnameInfo(Lines<OrvixSDKRealnameInfo>("fetchIdCardInfo success"), Lines<OrvixSDKError>("fetchIdCardInfo failed"));
        });
        // The getter and setter work on the console's field itself, and the GUI pass writes the
        // typed text back, so verifyIdCard sends whatever the two boxes hold when it is pressed.
        yield return F("姓名：", () => name, v => name = v);
        yield return F("身份证：", () => idCard, v => idCard = v);
        yield return B("verifyIdCard", () =>
        {
            Add("call verifyIdCard");
            Sdk.realnameAuthentication(name, idCard, Lines<OrvixSDKRealnameInfo>("verifyIdCard success"), Lines<OrvixSDKError>("verifyIdCard failed"));
        });
        yield return F("充值金额", () => queryAmount, v => queryAmount = v);
        yield return B("fetchPaidAmount", () =>
        {
            Add("call fetchPaidAmount");
            // Parsing comes before the SDK call, so "" or "12.5" fails the press and no query is
            // sent. A sign is accepted, so "-5" parses. The success callback captures the parsed
            // number and reports the amount that was asked for, even if the field has been edited
            // since.
            var amount = ParseInt(queryAmount, "充值金额");
            Sdk.fetchPaidAmountMonthly(amount, info =>
            {
                Add("fetchPaidAmount success");
                Add("查询金额: " + Text(amount) + ", 本月充值金额：" + Text(info.rechargeAmount) + ", 状态: " + PaymentStatusText(info.status));
            }, Lines<OrvixSDKError>("fetchPaidAmount failed"));
        });
        yield return B("currentToken", () =>
        {
            Add("call currentAccessToken");
            // Without a token an empty entry is logged. With one, Json masks a non-empty
            // sessionToken as "***" before the text reaches the screen.
            Add(Sdk.currentAccessToken() is { } token ? Json(token) : "");
        });
        yield return B("puid", () =>
        {
            Add("call puid");
            Add(Sdk.getPuid());
        });
        // Each tuple holds the row label, the prefix of the result line and the getter. The loop
        // variables are new in each iteration, so each lambda keeps its own set; a null result
        // leaves just the prefix.
        foreach (var (label, line, get) in new (string, string, Func<OrvixSdk, string?>)[]
        {
            ("showRegion", "region: ", s => s.getRegion()), ("cgi", "cgi: ", s => s.getCgi()), ("versionCode", "versionCode: ", s => s.getPackageVersionCode()),
        })
        {
            yield return B(label, () =>
            {
                Add("call " + label);
                Add(line + get(Sdk));
            });
        }
        yield return B("linkGameCenter", () =>
        {
            Add("call linkgamecenter");
            Sdk.linkWithGameCenter(Lines<OrvixSDKLinkWithGameCenterResult>("linkGameCenter success"), Lines<OrvixSDKError>("linkGameCenter failed"));
        });
        yield return B("linkFacebook", () =>
        {
            Add("call linkfacebook");
            Sdk.linkWithFacebook(Lines<OrvixSDKLinkWithFacebookResult>("linkFacebook success"), Lines<OrvixSDKError>("linkFacebook failed"));
        });
        yield return B("linkWeChat", () =>
        {
            Add("call linkwechat");
            Sdk.linkWithWeChat(Lines<OrvixSDKLinkWithWeChatResult>("linkWeChat success"), Lines<OrvixSDKError>("linkWeChat failed"));
        });
    }

    /// <summary>
    /// An unlisted status maps to empty text instead of throwing, so the amounts in the same log
    /// line are still shown.
    /// </summary>
    private static string PaymentStatusText(OrvixSDKRealnamePaymentStatus status) => status switch
    {
        OrvixSDKRealnamePaymentStatus.normal => "允许充值",
        OrvixSDKRealnamePaymentStatus.forbiddenUserUnderEight => "小于8岁，不允许充值",
        OrvixSDKRealnamePaymentStatus.forbiddenAmountExceedLimit => "超过总充值上限，不允许充值",
        OrvixSDKRealnamePaymentStatus.forbiddenOnceExceedLimit => "超过单次充值上限，不允许充值",
        _ => "",
    };
}
