using OrvixNS;
using Shell.Tests.Support;
using Stormkins.DeviceSdk;
using Stormkins.DeviceSdk.Screens;
using Stormkins.Engine.Ui;

namespace Shell.Tests.DeviceSdk;

/// <summary>The stand-in's screens: they wait for a press without a script, and each press answers as a phone's SDK would.</summary>
public class ScreenFlowTests
{
    /// <summary>
    /// The fixture applies options after it has parsed its default script, so setting null here
    /// really removes the script.
    /// </summary>
    private static StandIn Unscripted() => new(options: o => o.Script = null);

    /// <summary>
    /// A screen is listed in OpenScreens under its type name, so T must be the screen's own class.
    /// If it never opens, Until times out and names the screens that did.
    /// </summary>
    private static T Open<T>(StandIn s) where T : SdkScreen
    {
        s.Until(() => s.Sdk.OpenScreens.Contains(typeof(T).Name));
        return s.Shell.World.FindFirst<T>()!;
    }

    private static Delivery<string> UiEvents(StandIn s)
    {
        var events = new Delivery<string>();
        s.Bridge.setUIListener(events.Catch);
        return events;
    }

    [Fact]
    public async Task Screens_prepared_ahead_have_their_texts_and_code_ready_before_any_opens()
    {
        using var s = new StandIn(options: o => o.PrepareScreensAhead = true);
        var warmUp = s.Shell.World.FindRoot(Overlay.RootName)?.GetComponent<ScreenWarmUp>();
        Assert.NotNull(warmUp);
        var prepare = () => s.Shell.World.FindRoot(Overlay.RootName)?.GetComponent<PrepareAhead>();
        // The texts are gathered on a worker: frames go by until they are handed over.
        s.Until(() => prepare() is not null, maxFrames: 1_000_000);

        Assert.Contains(prepare()!.Texts, t => t.Contains("确认支付"));
        // The code is compiled on a worker of its own from the start, the phone's first screens first.
        await warmUp.CodeReady.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.True(warmUp.CodeReady.IsCompletedSuccessfully);
        Assert.Contains(typeof(PaymentSheet), ScreenWarmUp.Screens);
        Assert.True(ScreenWarmUp.Screens.ToList().IndexOf(typeof(GuidePage)) < ScreenWarmUp.Screens.ToList().IndexOf(typeof(AccountCentre)));
        Assert.Empty(s.Sdk.OpenScreens);
    }

    [Fact]
    public void The_guide_page_waits_for_the_player_and_declining_twice_reports_an_error()
    {
        using var s = Unscripted();
        var events = UiEvents(s);
        s.Bridge.showGuidPageView();
        var page = Open<GuidePage>(s);

        // After 120 frames without a press nothing may have been reported, which shows that the
        // page waits for the player.
        s.Settle(120);
        Assert.False(events.Arrived);
        // Declining once only leads to a second question. Back returns to the page, and the error
        // is sent after the second decline is confirmed with Leave.
        page.Decline.Click();
        page.Back.Click();
        page.Decline.Click();
        page.Leave.Click();
        s.Until(() => events.Arrived);

        Assert.Equal(["Error"], events.Values);
        Assert.Empty(s.Sdk.OpenScreens);
    }

    [Fact]
    public void A_phone_login_on_the_view_fills_the_code_in_and_logs_in()
    {
        using var s = Unscripted();
        var events = UiEvents(s);
        s.Bridge.showLoginView();
        var view = Open<LoginView>(s);

        // Submitting before a code was requested must not log in.
        view.Submit.Click();
        Assert.False(events.Arrived);
        view.GetCode.Click();
        // These frames give the code time to be sent and filled in, as the test never types it.
        s.Settle(90);
        view.Submit.Click();
        s.Until(() => events.Arrived);

        Assert.Equal("LoginSuccess", events.Value);
        Assert.Equal(AccountType.MOBILE, s.Bridge.currentAccessToken()!.linkedAccount!.accounts![0].accountType);
    }

    [Fact]
    public void A_phone_that_holds_a_session_logs_in_again_with_a_welcome()
    {
        using var s = new StandIn();
        var events = UiEvents(s);
        s.Bridge.showLoginView();
        s.Until(() => events.Count == 1);

        s.Bridge.showLoginView();
        s.Until(() => events.Count == 2);

        // The welcome is a toast that is still open when the second event arrives, so it is
        // checked before any further frame is stepped.
        Assert.Contains(nameof(Toast), s.Sdk.OpenScreens);
        Assert.Equal(["LoginSuccess", "LoginSuccess"], events.Values);
    }

    [Fact]
    public void The_account_centre_logs_out_and_the_real_name_form_verifies()
    {
        using var s = Unscripted();
        var events = UiEvents(s);
        var login = new Delivery<LoginSuccessResult>();
        s.Bridge.loginWithVisitor(login.Catch, _ => { });
        s.Until(() => login.Arrived);

        s.Bridge.showRealNameView();
        // The form is submitted as it opens, without typing, so its prefilled content has to be
        // enough.
        Open<RealNameForm>(s).SubmitButton.Click();
        s.Until(() => events.Arrived);
        s.Bridge.showAccountCenter();
        Open<AccountCentre>(s).Logout.Click();
        s.Until(() => events.Count == 2);

        Assert.Equal(["AddictionNormal", "Logout"], events.Values);
        Assert.Null(s.Bridge.currentAccessToken());
        var info = new Delivery<OrvixSDKRealnameInfo>();
        // Nothing is asserted about these two logins; they only put an account back in place after
        // the logout, and Settle lets their answers arrive.
        s.Bridge.login(_ => { }, _ => { });
        s.Bridge.loginWithVisitor(_ => { }, _ => { });
        s.Settle();
        s.Bridge.queryRealnameInfo(info.Catch, _ => { });
        s.Until(() => info.Arrived);
        // The real-name status must have outlived the logout and the new login.
        Assert.Equal(OrvixSDKRealnameStatus.OrvixSDKRealnameStatusVerified, info.Value.status);
    }

    [Theory]
    [InlineData("grant", "finish")]
    [InlineData("deny", "cancel")]
    public void The_permission_dialog_answers_as_the_player_chose(string choice, string answer)
    {
        using var s = new StandIn("{\"delaySeconds\":0,\"permission\":\"" + choice + "\"}");
        var seen = new List<string>();

        // Both delegates write to one list, so the assertion shows which was called and that the
        // other was not.
        s.Bridge.requestPermission([new OrvixPermissionsInfo("保存截图到相册", "android.permission.WRITE_EXTERNAL_STORAGE")], () => seen.Add("finish"), () => seen.Add("cancel"));
        s.Until(() => seen.Count == 1);

        Assert.Equal([answer], seen);
    }

    [Fact]
    public void Banner_shows_at_the_bottom_until_dismissed_and_takes_presses_only_where_it_is()
    {
        using var s = Unscripted();

        s.Bridge.showBanner(BannerADPosition.bottomCenter);
        Open<BannerView>(s);
        // A banner must not cover the game, so it has no Dim child that would take presses
        // elsewhere.
        Assert.Null(s.Shell.World.FindFirst<BannerView>()!.Owner.Find("Dim"));
        s.Bridge.dismissBanner();
        s.Until(() => s.Sdk.OpenScreens.Count == 0);
    }

    [Fact]
    public void Screens_report_what_the_player_chose_to_whoever_opened_them_with_no_sdk_behind()
    {
        using var shell = new ShellWorld();
        var overlay = new Overlay(shell.World, script: null);
        var heard = new List<string>();

        var sheet = overlay.OpenNow<PaymentSheet>(p =>
        {
            p.Order = new PaymentSheet.Bill("60 星晶", "¥6.00", "阿青", "一区", "SK1");
            p.Paid = () => { heard.Add("paid"); return true; };
            p.Cancelled = () => heard.Add("cancelled");
        });
        var form = overlay.OpenNow<RealNameForm>(f =>
        {
            f.RealName = "张明远";
            f.IdNumber = "110105199003071234";
            f.Submitted = (name, number) => { heard.Add(name + " " + number); return heard.Count == 2 ? "号码不正确" : null; };
        });
        sheet.Confirm.Click();
        form.SubmitButton.Click();
        Assert.False(form.IsClosed);
        form.SubmitButton.Click();

        Assert.Equal(["paid", "张明远 110105199003071234", "张明远 110105199003071234"], heard);
        Assert.True(form.IsClosed);
        overlay.CloseAll();
    }

    [Fact]
    public void Scripted_events_at_the_start_wait_for_the_games_callback_object()
    {
        using var s = new StandIn("{\"delaySeconds\":0,\"uiEvents\":[{\"type\":\"AddictionNormal\",\"after\":\"start\",\"delaySeconds\":0}]}", framesBeforeBridge: 5);
        var events = UiEvents(s);

        s.Until(() => events.Arrived);

        Assert.Equal(["AddictionNormal"], events.Values);
    }

    [Fact]
    public void Switching_account_in_the_centre_logs_out_first_and_the_game_hears_it()
    {
        using var s = Unscripted();
        var events = UiEvents(s);
        var login = new Delivery<LoginSuccessResult>();
        s.Bridge.loginWithVisitor(login.Catch, _ => { });
        s.Until(() => login.Arrived);

        s.Bridge.showAccountCenter();
        Open<AccountCentre>(s).Switch.Click();
        s.Until(() => events.Arrived);

        Assert.Equal(["Logout"], events.Values);
        Assert.Null(s.Bridge.currentAccessToken());
        Assert.Contains(nameof(LoginView), s.Sdk.OpenScreens);
    }

    [Fact]
    public void The_guide_page_agreed_to_once_is_not_shown_again_on_the_next_start()
    {
        using var shell = new ShellWorld();
        var folder = Path.Combine(shell.PersistentDir, "device");
        using (var first = new StandIn(shell: shell, dataFolder: folder))
        {
            var agreed = UiEvents(first);
            first.Bridge.showGuidPageView();
            first.Until(() => agreed.Arrived);
        }

        NativeSdkStandIn.ResetState();
        using var again = new StandIn(options: o => o.Script = null, shell: shell, dataFolder: folder);
        var events = UiEvents(again);
        again.Bridge.showGuidPageView();
        again.Until(() => events.Arrived);

        Assert.Equal(["GuidAgree"], events.Values);
        Assert.Empty(again.Sdk.OpenScreens);
    }

    [Fact]
    public void A_bad_script_is_refused_with_what_is_wrong()
    {
        // The message has to name the key and the accepted values, so that whoever wrote the
        // script can correct it.
        Assert.Contains("\"login\" takes visitor or phone or email", Assert.Throws<FormatException>(() => DeviceScript.Parse("{\"login\":\"qq\"}")).Message);
        Assert.Contains("comes after", Assert.Throws<FormatException>(() => DeviceScript.Parse("{\"uiEvents\":[{\"type\":\"Logout\",\"after\":\"soon\"}]}")).Message);
        Assert.Throws<FormatException>(() => DeviceScript.Parse("{\"fail\":{\"init\":\"sometimes\"}}"));
        Assert.Throws<FormatException>(() => DeviceScript.Parse("{\"answer\":1}"));
    }

    [Theory]
    [InlineData("{\"fail\":{\"initt\":\"error\"}}", "initt")]
    [InlineData("{\"fail\":{\"init\":\"error\"},\"failTimes\":{\"lgoin\":1}}", "lgoin")]
    public void A_script_that_fails_a_method_the_stand_in_lacks_is_refused_naming_it(string script, string method)
    {
        var refused = Assert.Throws<ArgumentException>(() => new StandIn(script));
        Assert.Contains(method + " fail, which no class of the stand-in has", refused.Message);
    }

    [Fact]
    public void Scripted_ui_events_follow_their_moment()
    {
        // The event hangs on the login moment with no delay of its own, so it must still come
        // after LoginSuccess.
        using var s = new StandIn("{\"delaySeconds\":0,\"uiEvents\":[{\"type\":\"Logout\",\"after\":\"login\",\"delaySeconds\":0}]}");
        var events = UiEvents(s);

        s.Bridge.showLoginView();
        s.Until(() => events.Count == 2);

        Assert.Equal(["LoginSuccess", "Logout"], events.Values);
    }
}
