/*
 * Builds the demo console's rows for account work: permissions, archives, language, logins,
 * linking, password reset and invite codes. AccountRows is an iterator, so a row is made when the
 * caller asks for the next one, and the SDK call inside its lambda waits until that lambda runs.
 * The text fields and the calls meet only in the class's shared strings, such as phoneNum,
 * authCode and email: a field's lambda writes the string and a later press reads it. A press adds
 * its "call ..." line first, then calls the SDK, and callbacks, where given, add the outcome.
 */
using Stormkins.Engine.Json;

namespace OrvixNS;

public partial class ListDemoManager
{
    /// <summary>
    /// Rows are handed out in the order of the yields, so moving a yield moves its row. The lambdas
    /// capture this object and not the strings' present values, so a press sees what was typed
    /// last.
    /// </summary>
    private IEnumerable<DemoControlRow> AccountRows()
    {
        yield return B("getCpParams", () =>
        {
            Add("call get cp params");
            Add(JsonValue.Serialize(Sdk.getCpParams()));
        });
        yield return B("requestPermission", () =>
        {
            Add("call requestPermission");
            // The call returns nothing that is used here: the answer arrives through one of the
            // two callbacks, finish or cancel, and shows up as a later line.
            Sdk.requestPermission([new OrvixPermissionsInfo("存储文件", "android.permission.WRITE_EXTERNAL_STORAGE")],
                () => Add("requestPermission finish"), () => Add("requestPermission cancel"));
        });
        yield return B("isTourist", () =>
        {
            Add("call isAccountOnlyTourist");
            Add("isAccountOnlyTourist:" + Text(Sdk.isAccountOnlyTourist()));
        });
        yield return B("showLinkedAfterPurchaseView", () =>
        {
            Add("call isAccoushowLinkedAfterPurchaseViewntOnlyTourist");
            Sdk.showLinkedAfterPurchaseView();
        });
        // With null for the callbacks, this row adds nothing after its "call" line, whatever the
        // user does in the view. The other rows that pass only null callbacks behave the same way.
        yield return B("showAccountCenter", () =>
        {
            Add("call showAccountCenter");
            Sdk.showAccountCenter(null, null, null, null);
        });
        yield return B("有档案", () =>
        {
            Add("call 有档案");
            // Two sample records under the keys "curr" and "peer". Through Archive, "curr" becomes
            // level 10, coin 20, clover 30 and furniture 40, and "peer" 60, 70, 80 and 90, so the
            // two sides are easy to tell apart on screen.
            Sdk.showArchive(new Dictionary<string, object?>
            {
                ["curr"] = Archive(1673232750000, 10, 20, 30, 40),
                ["peer"] = Archive(1673232898000, 60, 70, 80, 90),
            });
        });
        yield return B("无档案", () =>
        {
            Add("call 无档案");
            // An empty map, with neither "curr" nor "peer", exercises the case of no archive; it
            // is not null.
            Sdk.showArchive(new Dictionary<string, object?>());
        });
        yield return B("setLanguage", () =>
        {
            Add("call setLanguage");
            Sdk.setLanguage(language);
            // Cleared only after the call has taken the value; the other way round, setLanguage
            // would be handed the emptied text.
            language = "";
        });
        yield return F("语言:", () => language, v => language = v);
        yield return B("openNoticeDialog", () =>
        {
            Add("call openNoticeDialog");
            Sdk.openNoticeDialog();
        });
        // One row per signing digest. The short label goes on the row, while the getter's name
        // goes into both log lines, so "md5" logs "call getAppSignMD5" and then "getAppSignMD5:"
        // with the result. The loop variables are new on each pass, so each lambda keeps its own
        // getter.
        foreach (var (label, getter, get) in new (string, string, Func<OrvixSdk, string?>)[]
        {
            ("md5", "getAppSignMD5", s => s.getAppSignMD5()), ("sha1", "getAppSignSHA1", s => s.getAppSignSHA1()),
            ("sha256", "getAppSignSHA256", s => s.getAppSignSHA256()),
        })
        {
            yield return B(label, () =>
            {
                Add("call " + getter);
                Add(getter + ":" + get(Sdk));
            });
        }
        yield return B("logPlayerInfoString", () =>
        {
            Add("call logPlayerInfo");
            Sdk.logPlayerInfo("testCharacterName", "testCharacterId", 1, "testServerName", "testServerId", new Dictionary<string, string> { ["testKey"] = "testValue" });
        });
        yield return B("showRealNameView", () =>
        {
            Add("call showRealNameView");
            Sdk.showRealNameView(_ => Add("callRealNameUI success"), _ => Add("callRealNameUI failed"));
        });
        yield return F("充值金额", () => queryAmount, v => queryAmount = v);
        yield return B("realNameRecharge", () =>
        {
            Add("call realNameRecharge");
            // The amount is typed as text and turned into a number only on the press, after the
            // "call" line has been added. The field's label goes along as the second argument and
            // must match the label of the row above if that is renamed.
            Sdk.realNameRecharge(ParseInt(queryAmount, "充值金额"), null, null, null);
        });
        yield return B("showLinkAccountView", () =>
        {
            Add("call showLinkAccountView");
            Sdk.showLinkAccountView(null);
        });
        yield return B("showSwithAccountView", () =>
        {
            Add("call showSwithAccountView");
            Sdk.showSwitchAccountView(null);
        });
        yield return B("showDeleteAccountView", () =>
        {
            Add("call showDeleteAccountView");
            Sdk.showDeleteAccountView(null);
        });
        yield return B("showLoginUI", () =>
        {
            Add("call showLoginUI");
            Sdk.showLoginUI(null, null);
        });
        yield return B("redeem", () =>
        {
            Add("call redeem");
            Sdk.getRedeem("", text => Add("redeem success:" + text), Lines<OrvixSDKError>("redeem failed"));
        });
        yield return B("login", () =>
        {
            Add("call login");
            // Unlike showLoginUI above, this row passes both callbacks, so the login's success or
            // failure is logged with its record.
            Sdk.login(Lines<LoginSuccessResult>("login success"), Lines<OrvixSDKError>("login failed"));
        });
        yield return B("logout", () =>
        {
            Add("call logout");
            Sdk.logout(_ => Add("logout success"), Lines<OrvixSDKError>("logout failed"));
        });
        yield return Login("loginWithDevice", (s, ok, fail) => s.loginWithDevice(ok, fail));
        yield return Login("loginWithWeChat", (s, ok, fail) => s.loginWithWeChat(ok, fail));
        yield return F("手机号：", () => phoneNum, v => phoneNum = v);
        yield return B("fetchMobileAuthCode", () =>
        {
            Add("call fetchMobileAuthCode");
            Sdk.fetchMobileAuthCode(phoneNum, _ => Add("fetchMobileAuthCode success"), Lines<OrvixSDKError>("fetchMobileAuthCode failed"));
        });
        yield return F("验证码：", () => authCode, v => authCode = v);
        // Both rows make the same SDK call and differ only in the oneKey flag: false for
        // "loginWithMobile", true for "loginWithMobileOneKey". Both send phoneNum and authCode as
        // they stand, empty or not.
        foreach (var (label, oneKey) in new[] { ("loginWithMobile", false), ("loginWithMobileOneKey", true) })
        {
            yield return Login(label, (s, ok, fail) =>
            {
                s.loginWithMobile(phoneNum, authCode, oneKey, ok, fail);
                // The fields are emptied as soon as the call returns, without waiting for ok or
                // fail. After a failed login the number and code must be typed again, and
                // linkMobile, which reads the same two strings, needs them typed anew as well.
                phoneNum = "";
                authCode = "";
            });
        }
        yield return F("邮箱：", () => email, v => email = v);
        yield return B("fetchEmailAuthCode", () =>
        {
            Add("call fetchEmailAuthCode");
            Sdk.fetchEmailAuthCode(email, _ => Add("fetchEmailAuthCode success"), Lines<OrvixSDKError>("fetchEmailAuthCode failed"));
        });
        // Edits the same authCode as the field in the mobile group, so a code typed in either
        // place replaces the other, and a login that clears it clears it for both.
        yield return F("验证码：", () => authCode, v => authCode = v);
        yield return F("密码：", () => password, v => password = v);
        yield return Login("loginWithEmail", (s, ok, fail) =>
        {
            s.loginWithEmail(email, password, authCode, ok, fail);
            // Password and code are dropped once the call returns, but email stays, so another
            // code can be fetched for the same address without typing it again.
            password = "";
            authCode = "";
        });
        yield return Login("loginWithVisitor", (s, ok, fail) => s.loginWithVisitor(ok, fail));
        yield return B("autoLoginVisitorWithUI", () =>
        {
            Add("call autoLoginVisitorWithUI");
            // The label and log line say Visitor while the SDK method says Tourist; look for the
            // latter when tracing the call.
            Sdk.autoLoginTouristWithUI(null, null);
        });
        yield return B("linkEmail", () =>
        {
            Add("call linkEmail");
            // Reads the same email, password and authCode as loginWithEmail but leaves them in
            // place, so the press can be repeated. After loginWithEmail has run, password and
            // authCode are empty until they are typed again.
            Sdk.linkWithEmail(email, password, authCode, Lines<OrvixSDKLinkWithEmailResult>("linkEmail success"), Lines<OrvixSDKError>("linkEmail failed"));
        });
        yield return B("linkMobile", () =>
        {
            Add("call linkMobile");
            Sdk.linkWithMobile(phoneNum, authCode, Lines<OrvixSDKLinkWithMobileResult>("linkMobile success"), Lines<OrvixSDKError>("linkMobile failed"));
        });
        yield return B("resetPasswordWithEmail", () =>
        {
            Add("call resetPasswordWithEmail");
            Sdk.resetPasswordWithEmail(email, password, authCode, _ => Add("resetPasswordWithEmail success"), Lines<OrvixSDKError>("resetPasswordWithEmail failed"));
        });
        yield return B("verifySessionToken", () =>
        {
            Add("call verifySessionToken");
            // When there is no current access token, the null-conditional access passes null as
            // the session token instead of throwing here.
            Sdk.verifySessionToken(Sdk.currentAccessToken()?.sessionToken, _ => Add("verifySessionToken success"), Lines<OrvixSDKError>("verifySessionToken failed"));
        });
        yield return B("reLoginFlow", () =>
        {
            Add("call reLoginFlow");
            Sdk.reLoginFlow(Lines<LoginSuccessResult>("reLoginFlow success"), Lines<OrvixSDKError>("reLoginFlow failed"));
        });
        yield return B("createInviteCode", () =>
        {
            Add("call createInviteCode");
            // The new code is only logged; it is not copied into inviteCode, so uploading it means
            // typing it into the field below.
            Sdk.createInviteCode(code => Add("createInviteCode success inviteCode:" + code), Lines<OrvixSDKError>("createInviteCode failed"));
        });
        yield return B("fetchInviteeList", () =>
        {
            Add("call fetchInviteeList");
            // A null list is treated as an empty one and gives "受邀者[]". Otherwise the entries are
            // turned into text by InviteeText and joined by commas, so the texts a and b give
            // "受邀者[a,b]".
            Sdk.fetchInviteeList(list => Add("fetchInviteeList success:" + "受邀者[" + string.Join(",", (list ?? []).Select(InviteeText)) + "]"),
                Lines<OrvixSDKError>("fetchInviteeList failed"));
        });
        yield return F("邀请码：", () => inviteCode, v => inviteCode = v);
        yield return B("uploadInviteCode", () =>
        {
            Add("call uploadInviteCode");
            Sdk.uploadInviteCode(inviteCode, id => Add("uploadInviteCode success gameAccountId:" + id), Lines<OrvixSDKError>("uploadInviteCode failed"));
            // Emptied right after the call returns, whether or not the upload succeeds. The
            // success line can still be written because it uses the returned id and not this
            // string.
            inviteCode = "";
        });
    }

    /// <summary>
    /// The keys are part of what showArchive receives, so renaming one changes the data sent and
    /// not just this helper. Values are boxed as object, with updatedTime staying a long and the
    /// rest int.
    /// </summary>
    private static Dictionary<string, object?> Archive(long updatedTime, int level, int coin, int clover, int furniture) => new()
    {
        ["updatedTime"] = updatedTime, ["level"] = level, ["coin"] = coin, ["clover"] = clover, ["furniture"] = furniture,
    };

    /// <summary>A login row: announces the call, then label + " success" / " failed" with the record as JSON.</summary>
    private DemoControlRow Login(string label, Action<OrvixSdk, Action<LoginSuccessResult>, Action<OrvixSDKError>> call) => B(label, () =>
    {
        // Added before the call so that it precedes any line from a callback, even one that runs
        // before the call returns.
        Add("call " + label);
        call(Sdk, Lines<LoginSuccessResult>(label + " success"), Lines<OrvixSDKError>(label + " failed"));
    });

    /// <summary>An invitee as text: a text as it is, anything else (a map, a number) as JSON.</summary>
    private static string InviteeText(object? invitee) => invitee as string ?? JsonValue.Serialize(invitee);
}
