using OrvixNS;
using Stormkins.Engine.Java;

namespace Shell.Tests.DeviceSdk;

/// <summary>The real-name, redeem and marketing families through the stand-in.</summary>
public class AccountServicesTests
{
    /// <summary>
    /// Returns only once the login has arrived, so later requests have an account to act on.
    /// </summary>
    private static void Visitor(StandIn s)
    {
        var login = new Delivery<LoginSuccessResult>();
        s.Bridge.loginWithVisitor(login.Catch, _ => { });
        s.Until(() => login.Arrived);
    }

    [Fact]
    public void A_valid_id_number_verifies_the_real_name_and_gives_the_birthday()
    {
        using var s = new StandIn();
        Visitor(s);
        var refused = new Delivery<OrvixSDKError>();
        var verified = new Delivery<string>();
        var card = new Delivery<OrvixSDKIdCardInfo>();
        var paid = new Delivery<OrvixSDKRealnamePaidAmountInfo>();

        // This number carries the same birth date as the accepted one below, so a plausible date
        // alone does not pass.
        s.Bridge.verifyIdCard("张三", "110105199003071234", _ => { }, refused.Catch);
        s.Until(() => refused.Arrived);
        // The fixed seed makes the same number on each run, and the date built into it is the
        // birthday expected below.
        s.Bridge.verifyIdCard("张三", Stormkins.DeviceSdk.Backend.IdCard.Make(new Random(1), new DateTime(1990, 3, 7)), verified.Catch, _ => { });
        s.Until(() => verified.Arrived);
        // These two requests are of different kinds, so they can be under way together.
        s.Bridge.fetchIdCardInfo(card.Catch, _ => { });
        s.Bridge.fetchPaidAmountMonthly(648, paid.Catch, _ => { });
        s.Until(() => card.Arrived && paid.Arrived);

        Assert.Equal("realname", refused.Value.errorDomain);
        Assert.Equal("1990-03-07", card.Value.birthday);
        Assert.Equal((648L, OrvixSDKRealnamePaymentStatus.normal), (paid.Value.queryAmount, paid.Value.status));
        Assert.Equal(OrvixSDKRealnameHeartBeatStatus.normal, s.Bridge.getRealnameHeartBeat()!.status);
    }

    [Fact]
    public void A_redeem_code_works_once_per_account()
    {
        using var s = new StandIn();
        Visitor(s);
        var redeemed = new Delivery<string>();
        var again = new Delivery<OrvixSDKError>();
        var unknown = new Delivery<OrvixSDKError>();

        s.Bridge.getRedeem("storm2026", redeemed.Catch, _ => { });
        s.Until(() => redeemed.Arrived);
        // Letter case does not matter: this is the code already used above, so it is refused.
        s.Bridge.getRedeem("STORM2026", _ => { }, again.Catch);
        s.Until(() => again.Arrived);
        // One slot pair for the kind: each request waits for the answer before the next.
        s.Bridge.getRedeem("NOPE", _ => { }, unknown.Catch);
        s.Until(() => unknown.Arrived);

        Assert.StartsWith("{\"code\":\"STORM2026\",\"rewards\":[", redeemed.Value);
        Assert.Equal("兑换码已使用", again.Value.clientMessage);
        Assert.Equal("兑换码无效", unknown.Value.clientMessage);
    }

    [Fact]
    public void The_marketing_sdk_is_reached_through_its_single_instance()
    {
        using var s = new StandIn();
        using var cls = new JavaClass(s.Sdk.Options.MarketingClass);
        using var market = cls.CallStatic<JavaObject>("getInstance")!;

        market.Call("onLogin", "wechat", true);
        market.Call("onPurchase", "gift", "flower", "008", 1, "wechat", "¥", true, 1);

        // Calls are recorded in order under a "market." prefix, with their arguments as a JSON
        // array.
        Assert.Equal(["market.onLogin", "market.onPurchase"], s.Sdk.Events.Select(e => e.Name));
        Assert.Equal("[\"wechat\",true]", s.Sdk.Events[0].Args);
    }

    [Fact]
    public void A_session_token_expires_after_the_scripts_session_length_and_a_re_login_renews_it()
    {
        var clock = new ManualTimeProvider();
        using var s = new StandIn("{\"delaySeconds\":0,\"sessionSeconds\":60}");
        s.Sdk.Clock = clock;
        Visitor(s);
        bool Verifies()
        {
            var result = new Delivery<bool>();
            s.Bridge.verifySessionToken(s.Bridge.currentAccessToken()!.sessionToken, _ => result.Catch(true), _ => result.Catch(false));
            s.Until(() => result.Arrived);
            return result.Value;
        }

        var fresh = Verifies();
        clock.Advance(TimeSpan.FromSeconds(60));
        var expired = Verifies();
        var renewed = new Delivery<LoginSuccessResult>();
        s.Bridge.reLoginFlow(renewed.Catch, _ => Assert.Fail("re-login refused"));
        s.Until(() => renewed.Arrived);

        Assert.Equal((true, false, true), (fresh, expired, Verifies()));
        // An expired session is not resumed: "login" asks on the login view, which makes a new one.
        var expiredToken = s.Bridge.currentAccessToken()!.sessionToken;
        clock.Advance(TimeSpan.FromSeconds(61));
        var login = new Delivery<LoginSuccessResult>();
        s.Bridge.login(login.Catch, _ => { });
        s.Until(() => login.Arrived);
        Assert.Equal(1, s.Sdk.CallCount("login"));
        Assert.NotEqual(expiredToken, login.Value.accessToken!.sessionToken);
    }

    [Fact]
    public void The_form_can_make_a_minor_whose_limits_then_hold_at_payment_and_a_failed_recheck_keeps_the_verification()
    {
        using var s = new StandIn("{\"delaySeconds\":0,\"realNameAge\":12}");
        var events = new Delivery<string>();
        s.Bridge.setUIListener(events.Catch);
        Visitor(s);

        s.Bridge.showRealNameView();
        s.Until(() => events.Arrived);
        var info = new Delivery<OrvixSDKRealnameInfo>();
        s.Bridge.queryRealnameInfo(info.Catch, _ => { });
        s.Until(() => info.Arrived);
        var refused = new Delivery<OrvixSDKError>();
        s.Bridge.startPayment(new OrvixSDKStartPaymentInfo("1003", "cp", null, null, null, null, 0, null, null), _ => Assert.Fail("paid"), (_, e) => refused.Catch(e));
        s.Until(() => refused.Arrived);
        var recheck = new Delivery<OrvixSDKError>();
        s.Bridge.verifyIdCard("张三", "not a number", _ => Assert.Fail("verified"), recheck.Catch);
        s.Until(() => recheck.Arrived);

        Assert.Equal(12, Stormkins.DeviceSdk.Backend.IdCard.Age(info.Value.birthday!, DateTime.Now));
        Assert.Equal(4033, refused.Value.clientCode);
        Assert.Equal(2, s.Sdk.State.Current!.RealNameStatus);
    }

    [Fact]
    public void A_minor_playing_when_the_play_time_runs_out_gets_the_addiction_event()
    {
        var clock = new ManualTimeProvider();
        var local = clock.GetLocalNow().DateTime;
        var friday = local.Date.AddDays(((int)DayOfWeek.Friday - (int)local.DayOfWeek + 7) % 7).AddHours(20).AddMinutes(58);
        clock.Advance(friday - local);
        using var s = new StandIn("{\"delaySeconds\":0,\"realNameAge\":12}");
        s.Sdk.Clock = clock;
        var events = new List<string>();
        s.Bridge.setUIListener(events.Add);
        Visitor(s);
        s.Bridge.showRealNameView();
        s.Until(() => events.Count == 1);

        s.Settle(60 * 61);
        var before = events.ToList();
        clock.Advance(TimeSpan.FromMinutes(3));
        s.Until(() => events.Count == 2, maxFrames: 60 * 61);

        Assert.Equal(["AddictionNormal"], before);
        Assert.Equal(["AddictionNormal", "Addiction"], events);
    }

    [Fact]
    public void An_account_links_one_identity_of_a_kind_and_accepts_only_an_invite_code_that_exists()
    {
        using var s = new StandIn();
        Visitor(s);
        OrvixSDKError? Link(string phone)
        {
            var sent = new Delivery<FetchSuccessResult>();
            s.Bridge.fetchMobileAuthCode(phone, sent.Catch, _ => { });
            s.Until(() => sent.Arrived);
            var result = new Delivery<OrvixSDKError?>();
            s.Bridge.linkWithMobile(phone, s.Sdk.LastAuthCode(phone), _ => result.Catch(null), e => result.Catch(e));
            s.Until(() => result.Arrived);
            return result.Value;
        }
        string? Upload(string code)
        {
            var result = new Delivery<string?>();
            s.Bridge.uploadInviteCode(code, _ => result.Catch(null), e => result.Catch(e.clientMessage));
            s.Until(() => result.Arrived);
            return result.Value;
        }

        var first = Link("13900000001");
        var second = Link("13900000002");
        var mine = new Delivery<string>();
        s.Bridge.createInviteCode(mine.Catch, _ => { });
        s.Until(() => mine.Arrived);
        s.Sdk.Accounts.SignInNewAccount();
        var unknown = Upload("SK999999");
        var known = Upload(mine.Value);

        Assert.Null(first);
        Assert.Equal(1021, second!.clientCode);
        Assert.Equal(("邀请码不存在", null), (unknown, known));
    }

    [Fact]
    public void The_installs_attribution_comes_once_however_often_the_sdk_initialises()
    {
        using var s = new StandIn();
        var af = new List<Dictionary<string, string>>();
        s.Bridge.setAFDataUpdatedListener(af.Add);

        for (var i = 0; i < 2; i++)
        {
            var init = new Delivery<InitSuccessResult>();
            s.Bridge.init(init.Catch, _ => { });
            s.Until(() => init.Arrived);
        }
        s.Settle();

        Assert.Single(af);
    }
}
