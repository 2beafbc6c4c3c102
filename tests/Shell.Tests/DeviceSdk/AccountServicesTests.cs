/*
 * Sends requests through the SDK bridge of a StandIn and checks answers that arrive later by
 * callback. Each awaited answer is caught by a Delivery, and Until waits for it before its value
 * is read. The account tests log a visitor in first; the marketing test goes past the bridge to
 * the Java class and reads the recorded calls.
 */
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
}
