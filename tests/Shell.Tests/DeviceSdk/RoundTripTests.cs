using OrvixNS;
using Stormkins.DeviceSdk;
using Stormkins.Engine.Java;

namespace Shell.Tests.DeviceSdk;

/// <summary>Each family of operations through the stand-in: operation → Java class → message → delegate, on the main thread.</summary>
public class RoundTripTests
{
    /// <summary>
    /// Starts the SDK and returns once it has answered. The failure delegate is empty, so a failed
    /// init shows up as an Until whose condition is not met.
    /// </summary>
    private static void Initialised(StandIn s)
    {
        var init = new Delivery<InitSuccessResult>();
        s.Bridge.init(init.Catch, _ => { });
        s.Until(() => init.Arrived);
    }

    /// <summary>
    /// Logs a visitor in and returns the token. Tests that pay or ask about the account call it
    /// first, and the login test keeps its token as the session that later goes stale.
    /// </summary>
    private static OrvixSdkAccessToken Visitor(StandIn s)
    {
        var login = new Delivery<LoginSuccessResult>();
        s.Bridge.loginWithVisitor(login.Catch, _ => { });
        s.Until(() => login.Arrived);
        return login.Value.accessToken!;
    }

    [Fact]
    public void Init_answers_after_the_call_returned_and_never_inside_it()
    {
        using var s = new StandIn();
        var init = new Delivery<InitSuccessResult>();

        s.Bridge.init("1.0.3", init.Catch, _ => { });

        // Checked before anything is pumped: an answer given inside the call would already have
        // arrived here.
        Assert.False(init.Arrived);
        s.Until(() => init.Arrived);
        Assert.True(init.OnMainThread);
    }

    [Fact]
    public void The_guide_page_and_the_login_view_answer_as_ui_events_and_the_token_follows()
    {
        using var s = new StandIn();
        var events = new Delivery<string>();
        // Registered before the guide page opens, so its event cannot be missed.
        s.Bridge.setUIListener(events.Catch);

        s.Bridge.showGuidPageView();
        s.Until(() => events.Arrived);
        Initialised(s);
        s.Bridge.showLoginView();
        // The count of two holds because init raises no UI event of its own between the guide page
        // and the login view.
        s.Until(() => events.Count == 2);

        Assert.Equal(["GuidAgree", "LoginSuccess"], events.Values);
        Assert.True(events.OnMainThread);
        // The event carries just a name, so the token is fetched separately once LoginSuccess has
        // been seen.
        var token = s.Bridge.currentAccessToken()!;
        Assert.Equal(AccountType.VISITOR, AccountTypeOf(token));
        Assert.False(string.IsNullOrEmpty(token.sessionToken));
        // The session token is a credential and must not show up in any log line.
        Assert.DoesNotContain(s.Shell.Log.Texts, line => line.Contains(token.sessionToken!));
    }

    /// <summary>
    /// Also requires that the account has exactly one link, so it cannot be used on an account that
    /// holds both a visitor and a device link.
    /// </summary>
    private static AccountType AccountTypeOf(OrvixSdkAccessToken token) => Assert.Single(token.linkedAccount!.accounts!).accountType;

    [Fact]
    public void Each_login_reaches_its_own_delegate_and_a_new_session_verifies()
    {
        using var s = new StandIn();
        Initialised(s);
        var visitor = Visitor(s);
        var device = new Delivery<LoginSuccessResult>();
        var wechat = new Delivery<OrvixSDKError>();
        var login = new Delivery<LoginSuccessResult>();
        var relogin = new Delivery<LoginSuccessResult>();
        var verified = new Delivery<VerifySuccessResult>();
        var stale = new Delivery<OrvixSDKError>();

        // Two logins are under way at once and end differently, WeChat in an error and the device
        // login in success. An answer sent to the wrong slot would leave one of the two waits
        // unmet.
        s.Bridge.loginWithWeChat(_ => { }, wechat.Catch);
        s.Bridge.loginWithDevice(device.Catch, _ => { });
        s.Until(() => device.Arrived && wechat.Arrived);
        s.Bridge.login(login.Catch, _ => { });
        s.Until(() => login.Arrived);
        s.Bridge.reLoginFlow(relogin.Catch, _ => { });
        s.Until(() => relogin.Arrived);
        s.Bridge.verifySessionToken(relogin.Value.accessToken!.sessionToken, verified.Catch, _ => { });
        s.Until(() => verified.Arrived);
        // The visitor's session was the first of the run and later logins have replaced it, so
        // verifying it must end in the error delegate although it belongs to the same account.
        s.Bridge.verifySessionToken(visitor.sessionToken, _ => { }, stale.Catch);
        s.Until(() => stale.Arrived);

        Assert.Equal(AccountType.VISITOR, AccountTypeOf(visitor));
        // The visitor and the device login of one device are one account (they used to be two): it now holds both links.
        Assert.Equal(visitor.accountID, device.Value.accessToken!.accountID);
        // The order counts too: the visitor link was made first, and the device login added its
        // own after it.
        Assert.Equal([AccountType.VISITOR, AccountType.DEVICE], device.Value.accessToken.linkedAccount!.accounts!.Select(a => a.accountType));
        Assert.Equal(device.Value.accessToken!.accountID, login.Value.accessToken!.accountID);
        // Logging in again keeps the account but has to issue a new session token.
        Assert.NotEqual(login.Value.accessToken.sessionToken, relogin.Value.accessToken!.sessionToken);
        Assert.Equal("wechat", wechat.Value.errorDomain);
        Assert.All(new[] { device.OnMainThread, wechat.OnMainThread, login.OnMainThread, relogin.OnMainThread, verified.OnMainThread, stale.OnMainThread }, Assert.True);
    }

    [Fact]
    public void Phone_and_email_logins_need_the_code_that_was_sent()
    {
        using var s = new StandIn();
        const string phone = "13912345678", email = "hero@stormkins.example";
        var sent = new Delivery<FetchSuccessResult>();
        var wrong = new Delivery<OrvixSDKError>();
        var mobile = new Delivery<LoginSuccessResult>();
        var mail = new Delivery<LoginSuccessResult>();
        var logout = new Delivery<string>();

        // Both requests report to the same delivery, so a count of two means that both codes have
        // been sent.
        s.Bridge.fetchMobileAuthCode(phone, sent.Catch, _ => { });
        s.Bridge.fetchEmailAuthCode(email, sent.Catch, _ => { });
        s.Until(() => sent.Count == 2);
        // Picks a code that is certain to be wrong: 000000, or 111111 if the code sent happens to
        // be 000000.
        s.Bridge.loginWithMobile(phone, "000000" == s.Sdk.LastAuthCode(phone) ? "111111" : "000000", false, _ => { }, wrong.Catch);
        s.Until(() => wrong.Arrived);
        // Made after the refused attempt and without fetching again, so a wrong code must leave
        // the phone number with one that still works.
        s.Bridge.loginWithMobile(phone, s.Sdk.LastAuthCode(phone), false, mobile.Catch, _ => { });
        s.Until(() => mobile.Arrived);
        // The password goes along with the code here; the login at the end of the test relies on
        // it having been stored.
        s.Bridge.loginWithEmail(email, "secret", s.Sdk.LastAuthCode(email), mail.Catch, _ => { });
        s.Until(() => mail.Arrived);
        s.Bridge.logout(logout.Catch, _ => { });
        s.Until(() => logout.Arrived);

        Assert.Equal(AccountType.MOBILE, AccountTypeOf(mobile.Value.accessToken!));
        Assert.Equal(AccountType.EMAIL, AccountTypeOf(mail.Value.accessToken!));
        // Logout answers with the ID of the account that was logged in last, the email one and not
        // the mobile one before it.
        Assert.Equal(mail.Value.accessToken!.accountID, logout.Value);
        Assert.Null(s.Bridge.currentAccessToken());
        // The password logs in again without a code.
        var again = new Delivery<LoginSuccessResult>();
        s.Bridge.loginWithEmail(email, "secret", null, again.Catch, _ => { });
        s.Until(() => again.Arrived);
        Assert.Equal(mail.Value.accessToken.accountID, again.Value.accessToken!.accountID);
    }

    [Fact]
    public void A_payment_waits_unconsumed_until_it_is_consumed()
    {
        using var s = new StandIn();
        Initialised(s);
        Visitor(s);
        var updates = new Delivery<List<OrvixSDKPurchasedItem>>();
        var processing = new Delivery<OrvixSDKPaymentInfo>();
        var unconsumed = new Delivery<List<OrvixSDKPurchasedItem>>();
        var consumed = new Delivery<string>();
        s.Bridge.setUnconsumedItemUpdatedListener(updates.Catch);
        // Registering brings a first update by itself. Waiting for it makes the second update the
        // one caused by the payment.
        s.Until(() => updates.Arrived);

        s.Bridge.startPayment(new OrvixSDKStartPaymentInfo("1002", "cp-7", "雷鸣", "c7", "风暴一服", "s1", 7, "extra", "p1002"), processing.Catch, (_, _) => { });
        s.Until(() => processing.Arrived && updates.Count == 2);
        s.Bridge.fetchUnconsumedPurchasedItems(unconsumed.Catch, _ => { });
        s.Until(() => unconsumed.Arrived);
        var order = processing.Value.sdkOrderID;
        s.Bridge.consumePurchase(order, consumed.Catch, _ => { });
        s.Until(() => consumed.Arrived);
        var after = new Delivery<List<OrvixSDKPurchasedItem>>();
        s.Bridge.fetchUnconsumedPurchasedItems(after.Catch, _ => { });
        s.Until(() => after.Arrived);

        // The request contains no price, so 3000 must have been looked up from the item. Prices
        // count hundredths: item 1001 costs 600 and is shown as ¥6.00 in the catalogue.
        Assert.Equal(("1002", "cp-7", 3000L, 7), (processing.Value.itemID, processing.Value.cpOrderID, processing.Value.price, processing.Value.level));
        // Value is the latest delivery, so this also shows that no newer, empty list had come in
        // after the consumption.
        Assert.Equal(order, Assert.Single(updates.Value).sdkOrderID);
        Assert.Equal(OrvixSDKItemConsumeState.OrvixSDKItemConsumeStateUnconsumed, Assert.Single(unconsumed.Value).consumeState);
        Assert.Equal(order, consumed.Value);
        // Fetched anew after consuming, while the earlier list still has the item in the
        // unconsumed state.
        Assert.Empty(after.Value);
        Assert.True(processing.OnMainThread && updates.OnMainThread && consumed.OnMainThread);
    }

    [Fact]
    public void A_cancelled_payment_fails_with_its_order_and_an_error()
    {
        // The script makes payments end as cancelled, and the zero delay lets the answer come
        // without waiting.
        using var s = new StandIn("{\"delaySeconds\":0,\"payment\":\"cancel\"}");
        Visitor(s);
        OrvixSDKPaymentInfo? info = null;
        OrvixSDKError? error = null;

        // The failure delegate receives the order together with the error, so both are captured in
        // one assignment and waiting for the error covers both.
        s.Bridge.startPayment(new OrvixSDKStartPaymentInfo("1001", "cp-1", "雷鸣", "c7", "风暴一服", "s1", 3, null, null), _ => { }, (i, e) => (info, error) = (i, e));
        s.Until(() => error is not null);

        Assert.Equal(("1001", "cp-1", 600L), (info!.itemID, info.cpOrderID, info.price));
        Assert.Equal("用户取消支付", error!.clientMessage);
    }

    [Fact]
    public void A_subscription_runs_from_its_valid_time_to_its_invalid_time()
    {
        using var s = new StandIn();
        Visitor(s);
        var updates = new Delivery<List<OrvixSDKSubscriptionItem>>();
        var restored = new Delivery<bool>();
        s.Bridge.setSubscriptionItemUpdatedListener(updates.Catch);
        s.Until(() => updates.Arrived);
        // Registering reports the current subscriptions even when there are none, as an empty
        // list.
        Assert.Empty(updates.Value);

        s.Bridge.startPayment(new OrvixSDKStartPaymentInfo("2001", "cp-s", "雷鸣", "c7", "风暴一服", "s1", 3, null, null), _ => { }, (_, _) => { });
        s.Until(() => updates.Count == 2);
        // The success delegate takes no argument, so it is wrapped to deliver true. Restoring
        // sends the list again, which makes it the third update.
        s.Bridge.restoreSubscription(() => restored.Catch(true), _ => { });
        s.Until(() => restored.Arrived && updates.Count == 3);

        var item = Assert.Single(updates.Value);
        Assert.Equal(OrvixSDKItemSubscriptionState.ACTIVE, item.state);
        // Thirty days are 2,592,000,000 ms, more than an int can hold, so the product has to be
        // computed as a long from its first factor.
        Assert.Equal(30L * 24 * 3600 * 1000, item.invalidTimeMS - item.validTimeMS);
    }

    [Fact]
    public void The_catalogue_arrives_as_a_list_of_items()
    {
        using var s = new StandIn();
        var items = new Delivery<List<OrvixSDKPaymentItemDetails>>();

        s.Bridge.fetchPaymentItemDetails(items.Catch, _ => { });
        s.Until(() => items.Arrived);

        // Only the first three items are compared, in order, so items added after them do not
        // break the test.
        Assert.Equal(["1001", "1002", "1003"], items.Value.Select(i => i.itemID).Take(3));
        Assert.Equal("¥6.00", items.Value[0].formattedPrice);
        Assert.Equal(PaymentItemType.PaymentItemTypeSubscription, items.Value.Single(i => i.itemID == "2001").type);
    }

    [Fact]
    public void A_rewarded_video_reports_its_events_once_it_has_loaded()
    {
        using var s = new StandIn();
        var ads = new AdEvents();
        s.Bridge.setRewardedVideoListener(ads);
        Initialised(s);

        // Asked for right after init, before a video has loaded, so the first event must be an
        // error.
        s.Bridge.showRewardVideoAd("revive");
        s.Until(() => ads.Seen.Count == 1);
        s.Until(() => s.Bridge.hasRewardedVideo("revive"));
        s.Bridge.showRewardVideoAd("revive");
        // Checked without pumping in between: showing a video uses it up at once, not when it is
        // closed.
        Assert.False(s.Bridge.hasRewardedVideo("revive"));
        // Four events in all: the early error, then started, completed and closed from the second
        // call.
        s.Until(() => ads.Seen.Count == 4);

        Assert.Equal(["error:revive", "started:revive", "completed:revive", "closed:revive"], ads.Seen);
        Assert.Equal(("orvix-ads", "revive"), (ads.LastAdInfo!.networkType, ads.LastAdInfo.placementId));
        Assert.True(ads.OnMainThread);
    }

    [Fact]
    public void Interstitial_and_native_ads_report_showing_and_dismissal()
    {
        using var s = new StandIn();
        var ads = new AdEvents();
        s.Bridge.setInterstitialAdListener(ads);
        s.Bridge.setNativeAdListener(ads);
        Initialised(s);
        // Both kinds load after init and have to be ready first; showing one too early would not
        // give the expected events.
        s.Until(() => s.Bridge.hasInterstitial("lobby") && s.Bridge.hasNativeAd("lobby"));

        s.Bridge.showInterstitialAd("lobby");
        // Waiting for the dismissal before the native ad is shown keeps the events of the two
        // kinds from mixing, as the exact order is compared below.
        s.Until(() => ads.Seen.Contains("dismissed:lobby"));
        s.Bridge.showNativeAdFixed("lobby", SDKNavtiveAdPosition.bottomCenter, 20);
        s.Until(() => ads.Seen.Contains("nshown:lobby"));
        s.Bridge.closeNativeAd("lobby");
        s.Until(() => ads.Seen.Contains("ndismissed:lobby"));

        Assert.Equal(["shown:lobby", "dismissed:lobby", "nshown:lobby", "ndismissed:lobby"], ads.Seen);
        Assert.True(ads.OnMainThread);
    }

    [Fact]
    public void Parameters_sent_before_the_game_asks_are_replayed_on_registration()
    {
        using var s = new StandIn();
        Initialised(s);
        // Lets the parameters arrive while no listener is set, which is the case under test.
        s.Settle();
        var ingame = new Delivery<Dictionary<string, string?>>();
        var af = new Delivery<Dictionary<string, string>>();
        var unread = new Delivery<Dictionary<string, int>>();

        s.Bridge.setIngameParamsUpdatedListener(ingame.Catch);
        s.Bridge.setAFDataUpdatedListener(af.Catch);
        s.Bridge.setCustomerUnreadMessageListener(unread.Catch);

        // There is no Until before these checks, so the kept parameters must be replayed inside
        // the registering calls themselves.
        Assert.Equal("8", ingame.Value["maxDailyAds"]);
        // The value arrives as text, written with a capital letter as .NET writes a bool.
        Assert.Equal("True", af.Value["is_first_launch"]);
        Assert.Equal(2, unread.Value["customer"]);
        Assert.Contains(s.Shell.Log.Texts, line => line.StartsWith("call as the ingameParams is not null ", StringComparison.Ordinal));
        s.Settle();
        // Settling once more shows that the game parameters are delivered twice in all and not
        // again after that.
        Assert.Equal(2, ingame.Count);
    }

    [Fact]
    public void Shares_answer_through_their_shared_slots()
    {
        using var s = new StandIn();
        var shared = new Delivery<bool>();
        var failed = new Delivery<OrvixSDKError>();

        s.Bridge.openShareToWechat("invite", new OrvixWechatSharedData(OrvixAppSharedCampaignType.invite, "来玩", "一起", null, OrvixAppSharedScene.Session, OrvixAppSharedMediaType.Image, null),
            () => shared.Catch(true), _ => { });
        // The first share is answered before the second starts, so its callbacks are no longer
        // pending when the next ones are registered.
        s.Until(() => shared.Arrived);
        s.Bridge.openShareToLine("invite", new OrvixOverseaSahreData("a.png"), () => { }, failed.Catch);
        s.Until(() => failed.Arrived);

        Assert.True(shared.OnMainThread && failed.OnMainThread);
        Assert.Equal("share", failed.Value.errorDomain);
    }

    [Fact]
    public void Ranking_and_cloud_save_round_trip()
    {
        using var s = new StandIn();
        var ranking = new Delivery<OrvixSDKRanking>();
        var saved = new Delivery<bool>();
        var conflict = new Delivery<OrvixSDKError>();
        var cache = new Delivery<OrvixSDKCloudCache>();

        s.Bridge.fetchRanking("u-me", 2, 10, ranking.Catch, _ => { });
        // This version is 2^53 + 1, the first whole number that a double cannot hold. Passed
        // through a double anywhere on the way, it would come back as 9007199254740992.
        s.Bridge.saveCloudCache("u-me", 9_007_199_254_740_993L, "{\"level\":12}", () => saved.Catch(true), _ => { });
        s.Until(() => ranking.Arrived && saved.Arrived);
        // Version 5 is below the stored one, so it must be refused. The read that follows shows
        // that the refused save did not replace the stored data.
        s.Bridge.saveCloudCache("u-me", 5, "{\"level\":1}", () => { }, conflict.Catch);
        s.Bridge.getCloudCache("u-me", cache.Catch, _ => { });
        s.Until(() => conflict.Arrived && cache.Arrived);

        // Page 2 with ten entries per page begins after the first ten, so it holds ranks 11 to 20.
        Assert.Equal(Enumerable.Range(11, 10), ranking.Value.rankList!.Select(r => r.rank));
        Assert.Equal((9_007_199_254_740_993L, "{\"level\":12}"), (cache.Value.fileVersion, cache.Value.fileData));
        Assert.Equal("cloud", conflict.Value.errorDomain);
    }

    [Fact]
    public void Invitations_surveys_and_the_getters_answer()
    {
        using var s = new StandIn();
        Visitor(s);
        var code = new Delivery<string>();
        var invitees = new Delivery<List<object?>?>();
        var bonus = new Delivery<List<OrvixInviteBonusCategory>>();
        var started = new Delivery<SurveyInfo>();
        var surveys = new Delivery<List<SurveyCompleteInfo>>();

        s.Bridge.createInviteCode(code.Catch, _ => { });
        s.Bridge.fetchInviteeList(invitees.Catch, _ => { });
        s.Bridge.fetchInviteBonusList(bonus.Catch, _ => { });
        s.Bridge.setOnQuestionnaireListener(started.Catch, () => { });
        Assert.True(s.Bridge.openQuestionnairePage());
        s.Until(() => code.Arrived && invitees.Arrived && bonus.Arrived && started.Arrived);
        // Asked for after the questionnaire has started, because the list is expected to hold that
        // same survey.
        s.Bridge.getCompleteSurveyList(surveys.Catch, _ => { });
        s.Until(() => surveys.Arrived);

        Assert.Matches("^SK[0-9]{6}$", code.Value);
        Assert.Equal(2, invitees.Value!.Count);
        Assert.Equal([1L, 3L, 5L], bonus.Value.Select(c => c.total));
        Assert.Equal(started.Value.surveyId, Assert.Single(surveys.Value).surveyId);
        Assert.Equal("CN", s.Bridge.getRegion());
        Assert.Equal("unkonwn", s.Bridge.getInvitedCampaignInfo()!.name);
        Assert.Equal(true, s.Bridge.getCpParams()!["showSurvey"]);
    }

    [Fact]
    public void Every_java_method_the_bridge_calls_is_a_method_of_the_stand_in()
    {
        using var s = new StandIn();
        // Rows without a class letter are left out, as there is no Java class to look their method
        // up in.
        foreach (var row in Orvix.OperationTable.Rows.Where(r => r.Class is not null))
        {
            // Turns the row's class letter into the configured class name; a letter other than the
            // four listed counts as the push class.
            var className = row.Class switch
            {
                'P' => s.Sdk.Options.PluginClass, 'A' => s.Sdk.Options.AdClass, 'U' => s.Sdk.Options.AccountUiClass,
                'L' => s.Sdk.Options.LifeCycleClass, _ => s.Sdk.Options.PushClass,
            };
            Assert.True(s.Sdk.MethodsOf(className).Contains(row.Java!), $"{row.Name}: the stand-in's {className} has no {row.Java}");
            // The name check alone does not prove that the call fits, so the operation is also
            // run. Just a NoSuchMethodError counts as a failure; other exceptions are let pass,
            // since this test is about the method being found.
            var thrown = Record.Exception(() => row.Invoke(s.Bridge));
            Assert.False(thrown is JavaException { JavaClassName: "java.lang.NoSuchMethodError" }, $"{row.Name}: {thrown?.Message}");
        }
    }

    [Theory]
    [InlineData(FailureKind.Error)]
    [InlineData(FailureKind.Exception)]
    [InlineData(FailureKind.Silent)]
    public void The_script_makes_a_chosen_method_fail(FailureKind kind)
    {
        // The enum name is lowercased to form the script word, so FailureKind.Error becomes
        // "error".
        using var s = new StandIn("{\"delaySeconds\":0,\"fail\":{\"loginWithVisitor\":\"" + kind.ToString().ToLowerInvariant() + "\"}}");
        var success = new Delivery<LoginSuccessResult>();
        var failure = new Delivery<OrvixSDKError>();

        // The Exception kind is thrown out of the call itself, so it is recorded here instead of
        // ending the test.
        var thrown = Record.Exception(() => s.Bridge.loginWithVisitor(success.Catch, failure.Catch));
        // A silent failure gives nothing to wait for, so a fixed stretch is pumped instead of
        // using Until.
        s.Settle(5);

        Assert.False(success.Arrived);
        // Error reaches just the failure delegate, Exception just the caller, and Silent neither
        // of them; success stays empty in the three cases.
        Assert.Equal(kind == FailureKind.Error, failure.Arrived);
        Assert.Equal(kind == FailureKind.Exception, thrown is JavaException);
        if (kind == FailureKind.Error) Assert.Equal(9001, failure.Value.clientCode);
    }
}
