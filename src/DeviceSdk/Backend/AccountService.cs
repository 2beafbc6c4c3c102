using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Stormkins.DeviceSdk.Java;
using Stormkins.DeviceSdk.Screens;
using Stormkins.Engine.Json;
using static Stormkins.DeviceSdk.Java.MethodTable;

namespace Stormkins.DeviceSdk.Backend;

/// <summary>
/// Initialisation, the guide page, accounts and their sessions, linking, real-name checks and play time:
/// the SDK's account service as the phone sees it.
/// </summary>
internal sealed class AccountService
{
    // The SDK's account type numbers.
    public const int Device = 1, GooglePlay = 3, Facebook = 4, WeChat = 5, Mobile = 6, Email = 7, Visitor = 8;

    private readonly NativeSdkStandIn _sdk;
    private readonly Dictionary<string, string> _codes = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// Set by setLoggedConfigListener and not cleared here; from then on each login finished on the
    /// SDK's screens also sends showLoggedConfigEntry.
    /// </summary>
    private bool _loggedConfigListener;
    /// <summary>
    /// The value of _sdk.Seconds at the last SignIn, from which OnlineMs counts. It stays 0 until
    /// SignIn runs, so a session resumed without it is counted from the clock's zero.
    /// </summary>
    private double _loginAt;

    public AccountService(NativeSdkStandIn sdk)
    {
        _sdk = sdk;
        Screens = new AccountScreens(sdk, this);
    }

    private AccountScreens Screens { get; }

    /// <summary>
    /// Set by Init; the ad service reads it to answer isShowAd.
    /// </summary>
    public bool Initialised { get; private set; }
    public string Language { get; private set; } = "zh-CN";

    private PhoneState State => _sdk.State;

    public void Register(SdkClasses c)
    {
        c.Plugin
            .Void("init", S, a => Init((string?)a[0]), "sdkInitFailed")
            .Void("login", "", _ => LoginOrAsk(), "sdkLoginFailed")
            .Void("logout", "", _ => Logout(), "sdkLogoutFailed")
            .Void("loginWithDevice", "", _ => Login(Device, _sdk.State.DeviceId, null, "sdkLoginDeviceSuccess"), "sdkLoginDeviceFailed")
            .Void("loginWithWeChat", "", _ => _sdk.Answers.Send("sdkLoginWeChatFailed", WeChatMissing.ToJson()), "sdkLoginWeChatFailed")
            .Void("loginWithVisitor", "", _ => Login(Visitor, "visitor-" + State.DeviceId, null, "sdkLoginVisitorSuccess"), "sdkLoginVisitorFailed")
            .Void("fetchMobileAuthCode", S, a => SendCode((string?)a[0], phone: true, "fetchMobileAuthCodeSuccess", "fetchMobileAuthCodeFailed"), "fetchMobileAuthCodeFailed")
            .Void("loginWithMobile", S + S + "Z", a => LoginWithMobile((string?)a[0], (string?)a[1], (bool)a[2]!), "sdkLoginMobileFailed")
            .Void("fetchEmailAuthCode", S, a => SendCode((string?)a[0], phone: false, "fetchEmailAuthCodeSuccess", "fetchEmailAuthCodeFailed"), "fetchEmailAuthCodeFailed")
            .Void("loginWithEmail", S + S + S, a => LoginWithEmail((string?)a[0], (string?)a[1], (string?)a[2]), "sdkLoginEmailFailed")
            .Void("resetPasswordWithEmail", S + S + S, a => ResetPassword((string?)a[0], (string?)a[1], (string?)a[2]), "resetPasswordWithEmailFailed")
            .Text("currentAccessToken", "", _ => State.Current is { SessionToken: not null } a ? TokenJson(a) : null)
            .Void("verifySessionToken", S, a => VerifyToken((string?)a[0]), "verifySessionTokenFailed")
            .Void("reLoginFlow", "", _ => ReLogin(), "reLoginFlowFailed")
            .Void("linkGoogle", "", _ => Link(GooglePlay, "gp-" + State.DeviceId, "sdkLinkGameCenterSuccess", "sdkLinkGameCenterSuccessFailed"), "sdkLinkGameCenterSuccessFailed")
            .Void("linkWithGoogle", "", _ => Link(GooglePlay, "google-" + State.DeviceId, "sdkLinkGoogleSuccess", "sdkLinkGoogleFailed"), "sdkLinkGoogleFailed")
            .Void("linkFacebook", "", _ => Link(Facebook, "fb-" + State.DeviceId, "sdkLinkFacebookSuccess", "sdkLinkFacebookSuccessFailed"), "sdkLinkFacebookSuccessFailed")
            .Void("linkWeChat", "", _ => _sdk.Answers.Send("sdkLinkWeChatSuccessFailed", WeChatMissing.ToJson()), "sdkLinkWeChatSuccessFailed")
            .Void("linkEmail", S + S + S, a => LinkWithCode(Email, (string?)a[0], (string?)a[2], "sdkLinkEmailSuccess", "sdkLinkEmailSuccessFailed", (string?)a[1]), "sdkLinkEmailSuccessFailed")
            .Void("linkMobile", S + S, a => LinkWithCode(Mobile, (string?)a[0], (string?)a[1], "sdkLinkMobileSuccess", "sdkLinkMobileFailed", null), "sdkLinkMobileFailed")
            .Void("getUserRegion", "", _ => _sdk.Answers.Send("getUserRegionSuccess", "CN"), "getUserRegionFailed")
            .Void("setLoggedConfigListener", "", _ => ListenLoggedConfig())
            .Void("setLanguage", S, a => Language = (string?)a[0] ?? Language)
            .Void("openNoticeDialog", "", _ => _sdk.SdkLog("notice dialog: no new notice"))
            .Void("openPrevention", "", _ => CheckPlayTime())
            .Long("getTotalOnlineTime", "", _ => OnlineMs())
            .Void("fetchIdCardInfo", "", _ => FetchIdCard(), "fetchIdCardInfoFailed")
            .Void("verifyIdCard", S + S, a => VerifyIdCard((string?)a[0], (string?)a[1], "verifyIdCardSuccess", "verifyIdCardFailed", asRecord: false), "verifyIdCardFailed")
            .Void("openRealnamePrevention", "", _ => CheckPlayTime())
            .Long("getPreventionTotalOnlineTime", "", _ => OnlineMs())
            .Text("getRealnameHeartBeat", "", _ => HeartBeat())
            .Void("queryRealnameInfo", "", _ => QueryRealName(), "queryRealnameInfoFailed")
            .Void("realnameAuthentication", S + S, a => VerifyIdCard((string?)a[0], (string?)a[1], "realnameAuthenticationSuccess", "realnameAuthenticationFailed", asRecord: true), "realnameAuthenticationFailed")
            .Void("fetchPaidAmountMonthly", "I", a => _sdk.Store.PaidAmountMonthly((int)a[0]!), "fetchPaidAmountMonthlyFailed");

        c.AccountUi
            .Void("setUIListener", "", _ => { })
            .Void("showGuidPageView", "", _ => ShowGuidePage())
            .Void("showRealNameView", "", _ => Screens.RealName())
            .Void("showLoginView", "", _ => ShowLogin())
            .Void("showAccountCenter", "", _ => ShowAccountCentre())
            .Void("loginPopView", "", _ => ShowLogin())
            .Void("showLoggedConfigView", "", _ => ShowAccountCentre())
            .Void("showBindMobileUI", "", _ => Screens.Login(LoginView.Purpose.BindPhone))
            .Void("showBindEmailUI", "", _ => Screens.Login(LoginView.Purpose.BindEmail))
            .Flag("isOnlyDevice", "", _ => State.Current is { } a && a.Linked.All(l => l.AccountType is Device or Visitor));

        c.LifeCycle.Long("getOnlineTime", "", _ => (long)(_sdk.Seconds * 1000));
    }

    private static SdkError WeChatMissing => SdkError.Of("wechat", 2001, "未检测到微信客户端，请安装后重试");

    // ---- initialisation and the guide page

    private void Init(string? gameContentVersion)
    {
        // The flag is set before the success message goes out, so code that reacts to that message
        // already finds the SDK initialised. The parameters and the ad loading follow the answer.
        // The content version is used for the log line and nothing else.
        Initialised = true;
        _sdk.Answers.Send("sdkInitSuccess", "");
        _sdk.SdkLog("init ok" + (gameContentVersion is null ? "" : ", content version " + gameContentVersion));
        _sdk.Device.SendParametersAfterInit();
        _sdk.Ads.StartLoading();
        _sdk.Moment("init");
    }

    /// <summary>The guide page, once: after the player agreed, later starts go on at once.</summary>
    private void ShowGuidePage()
    {
        if (State.GuideAgreed)
        {
            _sdk.SdkLog("guide page: agreed before");
            _sdk.SendUiEvent("GuidAgree");
        }
        else Screens.GuidePage();
        _sdk.Moment("guide");
    }

    // ---- accounts and sessions

    public Account? Current => State.Current;

    /// <summary>The login view, or, when the phone still holds a session, a short welcome and the login at once.</summary>
    private void ShowLogin()
    {
        if (State.Current is { SessionToken: not null } account && !Expired(account))
        {
            _sdk.Screens.Open<Toast>(t => t.Text = "欢迎回来，" + account.NickName);
            account.LastLoginMs = _sdk.NowMs;
            _sdk.Save();
            FinishUiLogin(account);
            return;
        }
        Screens.Login();
    }

    private void ShowAccountCentre()
    {
        if (State.Current is null) ShowLogin();
        else Screens.AccountCentre();
    }

    /// <summary>
    /// True while a "login" call waits for the player. FinishUiLogin pays the answer and clears it,
    /// so several "login" calls made while the view is open get one answer together.
    /// </summary>
    private bool _loginAnswerOwed;

    /// <summary>"login" resumes the phone's session; without one it asks the player on the login view, as
    /// the SDK does on a phone, and answers once the player has logged in there.</summary>
    private void LoginOrAsk()
    {
        if (State.Current is { SessionToken: not null } account && !Expired(account))
        {
            _sdk.Answers.Send("sdkLoginSuccess", TokenJson(account));
            _sdk.Store.LoggedIn();
            return;
        }
        _loginAnswerOwed = true;
        if (!Screens.LoginOpen) Screens.Login();
    }

    /// <summary>A login made on the SDK's own screens: the game hears of it as the UI event "LoginSuccess"
    /// (and as the answer to "login" when that call is waiting for it).</summary>
    public void FinishUiLogin(Account account)
    {
        _sdk.SendUiEvent("LoginSuccess");
        if (_loginAnswerOwed)
        {
            _loginAnswerOwed = false;
            _sdk.Answers.Send("sdkLoginSuccess", TokenJson(account));
        }
        _sdk.Store.LoggedIn();
        if (_loggedConfigListener) _sdk.Answers.Send("showLoggedConfigEntry", "");
        _sdk.Moment("login");
    }

    /// <summary>Finds the account with that identity, or opens one, and makes it the phone's session.</summary>
    public Account SignIn(int kind, string id, Action<Account>? fill)
    {
        var account = State.Accounts.Find(a => a.Linked.Any(l => l.AccountType == kind && l.Id == id));
        // A visitor and a device login on one device are the same player: one account holds both.
        if (account is null && IsThisDevice(kind, id))
        {
            account = State.Accounts.Find(a => a.Linked.Any(l => IsThisDevice(l.AccountType, l.Id)));
            account?.Linked.Add(new LinkedId(kind, id));
        }
        if (account is null)
        {
            var number = 10_000_000 + _sdk.Random.Next(0, 90_000_000) + _sdk.NextSerial();
            account = new Account
            {
                AccountId = number.ToString(CultureInfo.InvariantCulture),
                Kind = kind,
                NickName = (kind == Visitor ? "游客" : "玩家") + (number % 10000).ToString("D4", CultureInfo.InvariantCulture),
                Linked = { new LinkedId(kind, id) },
            };
            State.Accounts.Add(account);
        }
        fill?.Invoke(account);
        Renew(account);
        State.CurrentAccountId = account.AccountId;
        _loginAt = _sdk.Seconds;
        _sdk.Save();
        return account;
    }

    private void Renew(Account account)
    {
        account.SessionToken = NewToken();
        account.LastLoginMs = _sdk.NowMs;
        account.SessionIssuedMs = _sdk.NowMs;
    }

    /// <summary>A session past the script's session length: it no longer verifies, and a login asks again.</summary>
    private bool Expired(Account account) =>
        _sdk.Script is { SessionSeconds: > 0 } script && _sdk.NowMs - account.SessionIssuedMs >= script.SessionSeconds * 1000;

    private bool IsThisDevice(int kind, string id) =>
        (kind == Device && id == State.DeviceId) || (kind == Visitor && id == "visitor-" + State.DeviceId);

    /// <summary>
    /// Makes 24 random bytes into 48 lower-case hex digits, with "st." in front and a serial number
    /// behind.
    /// </summary>
    private string NewToken()
    {
        var bytes = new byte[24];
        _sdk.Random.NextBytes(bytes);
        return "st." + Convert.ToHexString(bytes).ToLowerInvariant() + "." + _sdk.NextSerial().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Logs the phone in to an account it has not had before (a scripted switch of account).</summary>
    public Account SignInNewAccount() => SignIn(Device, "dev-switch-" + _sdk.NextSerial().ToString(CultureInfo.InvariantCulture), null);

    private void Login(int kind, string id, Action<Account>? fill, string success)
    {
        _sdk.Answers.Send(success, TokenJson(SignIn(kind, id, fill)));
        _sdk.Store.LoggedIn();
    }

    private void Logout()
    {
        // The account is captured here because LogoutNow clears the current account id, and the
        // success message still has to name who was logged out.
        if (State.Current is not { } account)
        {
            _sdk.Answers.Send("sdkLogoutFailed", SdkError.NotLoggedIn.ToJson());
            return;
        }
        LogoutNow();
        _sdk.Answers.Send("sdkLogoutSuccess", account.AccountId);
    }

    /// <summary>Ends the session (the account stays on the phone for the next login).</summary>
    public void LogoutNow()
    {
        if (State.Current is { } account) account.SessionToken = null;
        State.CurrentAccountId = null;
        _sdk.Store.LoggedOut();
        _sdk.Save();
    }

    private void ReLogin()
    {
        if (State.Current is not { } account)
        {
            _sdk.Answers.Send("reLoginFlowFailed", SdkError.NotLoggedIn.ToJson());
            return;
        }
        Renew(account);
        _sdk.Save();
        _sdk.Answers.Send("reLoginFlowSuccess", TokenJson(account));
    }

    private void VerifyToken(string? token)
    {
        var valid = token is not null && State.Current is { SessionToken: { } current } account && !Expired(account)
            && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(token), Encoding.UTF8.GetBytes(current));
        if (valid) _sdk.Answers.Send("verifySessionTokenSuccess", "");
        else _sdk.Answers.Send("verifySessionTokenFailed", SdkError.Of("account", 1002, "登录已失效，请重新登录").ToJson());
    }

    /// <summary>The access token as the SDK sends it; it carries the session token, so it goes only into messages and the current-token getter.</summary>
    public static string TokenJson(Account a) => JsonValue.Serialize(new Dictionary<string, object?>
    {
        ["accountID"] = a.AccountId,
        ["sessionToken"] = a.SessionToken,
        ["linkedAccount"] = new Dictionary<string, object?>
        {
            ["accounts"] = a.Linked.Select(l => new Dictionary<string, object?> { ["accountType"] = l.AccountType, ["id"] = l.Id }).ToList(),
        },
        ["lastLoginTimestamp"] = a.LastLoginMs.ToString(CultureInfo.InvariantCulture),
        ["currentNickName"] = a.NickName,
    });

    // ---- codes, phone and e-mail

    public string? CodeFor(string target) => _codes.GetValueOrDefault(target);

    /// <summary>Sends a six-digit code; on the desktop it arrives in the game's log instead of a text message.</summary>
    public bool SendCode(string? target, bool phone, string? success, string? failure)
    {
        if (phone ? !ContactAddress.IsPhone(target) : !ContactAddress.IsEmail(target))
        {
            if (failure is not null) _sdk.Answers.Send(failure, SdkError.Of("account", 1010, phone ? "手机号格式不正确" : "邮箱地址格式不正确").ToJson());
            return false;
        }
        var code = _sdk.Random.Next(0, 1_000_000).ToString("D6", CultureInfo.InvariantCulture);
        _codes[target!] = code;
        _sdk.SdkLog($"verification code for {ContactAddress.Mask(target!)}: {code}");
        if (success is not null) _sdk.Answers.Send(success, "");
        return true;
    }

    /// <summary>
    /// False for a null target or code, or when none was sent. It does not use the code up: a
    /// mistyped one can be tried again, and the callers remove the entry after a match.
    /// </summary>
    private bool CodeMatches(string? target, string? code) =>
        target is not null && code is not null && _codes.TryGetValue(target, out var sent) && sent == code;

    private void LoginWithMobile(string? phone, string? code, bool oneKey)
    {
        if (!ContactAddress.IsPhone(phone) || !(oneKey || CodeMatches(phone, code)))
        {
            _sdk.Answers.Send("sdkLoginMobileFailed", SdkError.Of("account", 1011, ContactAddress.IsPhone(phone) ? "验证码错误或已过期" : "手机号格式不正确").ToJson());
            return;
        }
        _codes.Remove(phone!);
        Login(Mobile, phone!, a => a.Phone = phone, "sdkLoginMobileSuccess");
    }

    private void LoginWithEmail(string? email, string? password, string? code)
    {
        var known = email is null ? null : State.Accounts.Find(a => string.Equals(a.Email, email, StringComparison.OrdinalIgnoreCase));
        var byPassword = known?.PasswordHash is { } hash && password is not null && hash == Hash(email!, password);
        if (!ContactAddress.IsEmail(email) || !(byPassword || CodeMatches(email, code)))
        {
            _sdk.Answers.Send("sdkLoginEmailFailed", SdkError.Of("account", 1012, ContactAddress.IsEmail(email) ? "邮箱、密码或验证码不正确" : "邮箱地址格式不正确").ToJson());
            return;
        }
        _codes.Remove(email!);
        Login(Email, email!.ToLowerInvariant(), a =>
        {
            a.Email = email;
            if (!string.IsNullOrEmpty(password) && a.PasswordHash is null) a.PasswordHash = Hash(email, password);
        }, "sdkLoginEmailSuccess");
    }

    private void ResetPassword(string? email, string? password, string? code)
    {
        var account = email is null ? null : State.Accounts.Find(a => string.Equals(a.Email, email, StringComparison.OrdinalIgnoreCase));
        // Requires a known address, a new password that is not empty and a matching code. A
        // refusal changes nothing, so the code can be used for another try. Success replaces the
        // hash but leaves the session alone.
        if (account is null || string.IsNullOrEmpty(password) || !CodeMatches(email, code))
        {
            _sdk.Answers.Send("resetPasswordWithEmailFailed", SdkError.Of("account", 1013, account is null ? "该邮箱未注册" : "验证码错误或新密码为空").ToJson());
            return;
        }
        _codes.Remove(email!);
        account.PasswordHash = Hash(email!, password);
        _sdk.Save();
        _sdk.Answers.Send("resetPasswordWithEmailSuccess", email);
    }

    /// <summary>
    /// The address is lower-cased before it is mixed in, so its spelling at login does not matter.
    /// Changing this recipe would make every stored hash stop matching.
    /// </summary>
    private static string Hash(string email, string password) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(email.ToLowerInvariant() + "\n" + password)));

    // ---- linking

    private void Link(int kind, string id, string success, string failure)
    {
        if (LinkNow(kind, id) is { } error) _sdk.Answers.Send(failure, error.ToJson());
        else _sdk.Answers.Send(success, "");
    }

    private void LinkWithCode(int kind, string? target, string? code, string success, string failure, string? password)
    {
        if (!CodeMatches(target, code))
        {
            _sdk.Answers.Send(failure, SdkError.Of("account", 1011, "验证码错误或已过期").ToJson());
            return;
        }
        // The code is used up as soon as it matches, before the outcome of the linking is known.
        _codes.Remove(target!);
        // Lower-cased for e-mail so that the identity equals the one LoginWithEmail signs in with.
        Link(kind, kind == Email ? target!.ToLowerInvariant() : target!, success, failure);
        if (State.Current is { } a)
        {
            if (kind == Mobile) a.Phone = target;
            if (kind == Email)
            {
                a.Email = target;
                if (!string.IsNullOrEmpty(password)) a.PasswordHash = Hash(target!, password);
            }
            _sdk.Save();
        }
    }

    /// <summary>Links an identity to the logged-in account; the error when there is none or the identity belongs to another account.</summary>
    public SdkError? LinkNow(int kind, string id)
    {
        if (State.Current is not { } account) return SdkError.NotLoggedIn;
        var owner = State.Accounts.Find(a => a.Linked.Any(l => l.AccountType == kind && l.Id == id));
        if (owner is not null && owner != account) return SdkError.Of("account", 1020, "该账号已绑定其他游戏账号");
        if (owner is null && account.Linked.Any(l => l.AccountType == kind)) return SdkError.Of("account", 1021, "该账号已绑定同类型的账号，请先解绑");
        if (owner is null) account.Linked.Add(new LinkedId(kind, id));
        _sdk.Save();
        return null;
    }

    private void ListenLoggedConfig()
    {
        _loggedConfigListener = true;
        // A listener set after the login would have missed the event, so it is told at once when
        // an account is current.
        if (State.Current is not null) _sdk.Answers.Send("showLoggedConfigEntry", "");
    }

    // ---- real name and play time

    private long OnlineMs() => State.Current is null ? 0 : (long)((_sdk.Seconds - _loginAt) * 1000);

    /// <summary>Minors may play from 20:00 to 21:00 on Fridays, Saturdays and Sundays.</summary>
    private bool OutsidePlayTime(Account a, DateTime now)
    {
        // An account without a birthday is not restricted, and neither is one aged 18 or more.
        if (a.Birthday is null || IdCard.Age(a.Birthday, now) >= 18) return false;
        var allowedDay = now.DayOfWeek is DayOfWeek.Friday or DayOfWeek.Saturday or DayOfWeek.Sunday;
        // Hour is 20 from 20:00 up to 20:59:59, so a minor on a Friday is inside at 20:59 and
        // outside at 21:00.
        return !(allowedDay && now.Hour == 20);
    }

    public void CheckPlayTime()
    {
        var outside = State.Current is { } a && OutsidePlayTime(a, _sdk.Clock.GetLocalNow().DateTime);
        _sdk.SendUiEvent(outside ? "Addiction" : "AddictionNormal");
        if (!outside) WatchPlayTime();
    }

    private bool _watching;

    /// <summary>While a minor plays, the play time is checked every minute: when it runs out, "Addiction" ends the game.</summary>
    private void WatchPlayTime()
    {
        if (_watching || State.Current is not { Birthday: not null } a || IdCard.Age(a.Birthday, _sdk.Clock.GetLocalNow().DateTime) >= 18) return;
        _watching = true;
        void Check()
        {
            if (State.Current is not { } now || !OutsidePlayTime(now, _sdk.Clock.GetLocalNow().DateTime))
            {
                if (State.Current is null) _watching = false;
                else _sdk.After(60, Check);
                return;
            }
            _watching = false;
            _sdk.SdkLog("play time is over for today");
            _sdk.SendUiEvent("Addiction");
        }
        _sdk.After(60, Check);
    }

    private void FetchIdCard()
    {
        // Needs status 2 as well as a birthday, so a birthday alone is not reported as verified.
        if (State.Current is { RealNameStatus: 2, Birthday: { } birthday })
            _sdk.Answers.Send("fetchIdCardInfoSuccess", JsonValue.Serialize(new Dictionary<string, object?> { ["birthday"] = birthday }));
        else
            _sdk.Answers.Send("fetchIdCardInfoFailed", SdkError.Of("realname", 3001, "尚未完成实名认证").ToJson());
    }

    /// <summary>Checks a name and ID number for the logged-in account; the error when they are refused.</summary>
    public SdkError? Verify(string? realName, string? number)
    {
        if (State.Current is not { } account) return SdkError.NotLoggedIn;
        if (string.IsNullOrWhiteSpace(realName) || IdCard.Birthday(number) is not { } birthday)
        {
            // A failed check of someone else's details leaves a verified account verified.
            if (account.RealNameStatus != 2) account.RealNameStatus = 3;
            _sdk.Save();
            return SdkError.Of("realname", 3002, "姓名或身份证号码不正确");
        }
        account.RealNameStatus = 2;
        account.Birthday = birthday;
        _sdk.Save();
        return null;
    }

    /// <summary>
    /// Serves two calls that differ in their answer: realnameAuthentication gets the real-name
    /// record, verifyIdCard an empty string. State.Current cannot be null in the success branch,
    /// because Verify returns an error without an account.
    /// </summary>
    private void VerifyIdCard(string? realName, string? number, string success, string failure, bool asRecord)
    {
        if (Verify(realName, number) is { } error) _sdk.Answers.Send(failure, error.ToJson());
        else _sdk.Answers.Send(success, asRecord ? RealNameJson(State.Current!) : "");
    }

    private void QueryRealName()
    {
        if (State.Current is { } a) _sdk.Answers.Send("queryRealnameInfoSuccess", RealNameJson(a));
        else _sdk.Answers.Send("queryRealnameInfoFailed", SdkError.NotLoggedIn.ToJson());
    }

    /// <summary>
    /// An unknown birthday goes out as "0000-00-00", so the field is text in either case.
    /// </summary>
    private static string RealNameJson(Account a) => JsonValue.Serialize(new Dictionary<string, object?>
    {
        ["status"] = a.RealNameStatus,
        ["birthday"] = a.Birthday ?? "0000-00-00",
    });

    private string HeartBeat() => JsonValue.Serialize(new Dictionary<string, object?>
    {
        ["totalTime_ms"] = OnlineMs(),
        ["totalTimeIdCard_ms"] = State.Current is { RealNameStatus: 2 } ? OnlineMs() : 0L,
        ["status"] = State.Current is { } a && OutsidePlayTime(a, _sdk.Clock.GetLocalNow().DateTime) ? 1 : 0,
    });
}
