using Bridge;
using OrvixNS;
using Shell.Tests.DeviceSdk;
using Shell.Tests.Support;
using Stormkins.Engine.Java;

namespace Shell.Tests.Sdk;

/// <summary>The device adapters against the stand-in of the native SDK, through the real bridge and callback manager.</summary>
public class MobileAdapterTests
{
    /// <summary>
    /// The columns are the adapter named in the build settings, the expected SDK.Os and the header
    /// the adapter logs under.
    /// </summary>
    public static TheoryData<string, string, string> Platforms => new()
    {
        { "SDK_Android", "android", "SDK_Android" },
        { "SDK_iOS", "ios", "SDK_iOS" },
    };

    /// <summary>The stand-in with the adapter chosen in the build settings; the facade is not initialised yet.</summary>
    private static StandIn Device(string adapter = "SDK_Android", string script = "{\"delaySeconds\":0}")
    {
        var w = new ShellWorld();
        w.Config();
        BuildSettings.Current.SdkAdapter = adapter;
        return new StandIn(script, shell: w);
    }

    /// <summary>
    /// Builds the uncoloured form of a log line: Line("Zip", "slow") gives
    /// "&lt;b&gt;[Zip]&lt;/b&gt; : slow".
    /// </summary>
    private static string Line(string tag, string text) => $"<b>[{tag}]</b> : {text}";

    [Theory]
    [MemberData(nameof(Platforms))]
    public void The_handshake_ends_only_at_the_login_and_fills_the_identity_from_the_SDK(string adapter, string os, string tag)
    {
        using var s = Device(adapter);
        using var _ = s.Shell;

        SDK.Init();
        // Even with a delay of zero the native answers arrive in later frames, so Init returns
        // while the outcome is still open.
        Assert.False(SDK.IsSDKInitOver);
        // These values are already known before the login; the account, token and distributor are
        // checked only after it.
        Assert.Equal(("quorlane_stormkins", os, 10203), (SDK.Cgi, SDK.Os, SDK.VersionCode));
        Assert.NotNull(SDK.Pn);
        // This line reports that the player agreed on the guide page. The flag checked next shows
        // that consent alone does not end the initialisation.
        s.Until(() => s.Shell.Log.Texts.Contains(Line(tag, "引导页点击同意")));
        Assert.False(SDK.IsSDKInitOver);
        s.Until(() => SDK.IsSDKInitOver);

        Assert.True(SDK.IsSDKInitSuccess);
        var token = s.Bridge.currentAccessToken()!;
        Assert.Equal((token.accountID, token.sessionToken), (SDK.Uid, SDK.SessionToken));
        // The native puid fills two properties, Puid and LoginGUID.
        Assert.Equal((s.Bridge.getPuid(), s.Bridge.getPuid()), (SDK.Puid, SDK.LoginGUID));
        Assert.Equal(("orvix_official", "orvix_official", "10000"), (SDK.Distributor, SDK.Current.Channel, SDK.PnVersion));
        var mine = s.Shell.Log.Texts.Where(t => t.StartsWith($"<b>[{tag}]</b>", StringComparison.Ordinal));
        Assert.Equal([Line(tag, "引导页点击同意"), Line(tag, "登录成功"), Line(tag, "accountId = " + token.accountID)], mine);
        Assert.Contains(Line("SDKManager", "init sdk success."), s.Shell.Log.Texts);
        // The account ID is logged, but the session token must not appear in any line, whichever
        // tag wrote it.
        Assert.DoesNotContain(s.Shell.Log.Texts, t => t.Contains(token.sessionToken!, StringComparison.Ordinal));
        // One start makes each of these native calls exactly once.
        Assert.Equal((1, 1, 1, 1), (s.Sdk.CallCount("isDebugApp"), s.Sdk.CallCount("showGuidPageView"), s.Sdk.CallCount("init"), s.Sdk.CallCount("showLoginView")));
    }

    /// <summary>
    /// The rows fail the start at the guide page, the native init, the login view and the reading
    /// of the token. In the "Error" row the login view is silent, so only that event can end the
    /// start. An expected text that stops after "error - " means the failure carries no reason.
    /// </summary>
    [Theory]
    [InlineData("{\"delaySeconds\":0,\"guide\":\"decline\"}", "init sdk failed, error - ")]
    [InlineData("{\"delaySeconds\":0,\"fail\":{\"init\":\"error\"}}", "init sdk failed, error - {errorDomain=")]
    [InlineData("{\"delaySeconds\":0,\"fail\":{\"init\":\"exception\"}}", "init sdk failed, error - java.lang.IllegalStateException: init failed")]
    [InlineData("{\"delaySeconds\":0,\"fail\":{\"showGuidPageView\":\"exception\"}}", "init sdk failed, error - java.lang.IllegalStateException: showGuidPageView failed")]
    [InlineData("{\"delaySeconds\":0,\"uiEvents\":[{\"type\":\"Error\",\"after\":\"init\",\"delaySeconds\":0}],\"fail\":{\"showLoginView\":\"silent\"}}", "init sdk failed, error - ")]
    [InlineData("{\"delaySeconds\":0,\"fail\":{\"showLoginView\":\"exception\"}}", "init sdk failed, error - java.lang.IllegalStateException: showLoginView failed")]
    [InlineData("{\"delaySeconds\":0,\"fail\":{\"currentAccessToken\":\"garbled\"}}", "init sdk failed, error - the native SDK's answer cannot be read (JsonException)")]
    public void Each_failure_of_the_native_side_ends_the_initialisation_as_failed(string script, string logged)
    {
        using var s = Device(script: script);
        using var _ = s.Shell;

        SDK.Init();
        s.Until(() => SDK.IsSDKInitOver);

        Assert.False(SDK.IsSDKInitSuccess);
        var line = Assert.Single(s.Shell.Log.Errors, t => t.Contains("init sdk failed", StringComparison.Ordinal));
        // A prefix is enough where the native error text goes on after the expected part. Where no
        // reason is expected, a prefix would accept any reason, so the next check demands the
        // whole line.
        Assert.StartsWith(Line("SDKManager", logged), line);
        if (logged.EndsWith("- ", StringComparison.Ordinal)) Assert.Equal(Line("SDKManager", logged), line);
        Assert.Null(SDK.Uid);
    }

    [Fact]
    public void An_access_token_that_cannot_be_read_fails_the_start_without_its_text_in_the_log()
    {
        using var s = Device(script: "{\"delaySeconds\":0,\"fail\":{\"currentAccessToken\":\"garbled\"}}");
        using var _ = s.Shell;

        SDK.Init();
        s.Until(() => SDK.IsSDKInitOver);

        var session = s.Sdk.State.Current!.SessionToken!;
        Assert.False(SDK.IsSDKInitSuccess);
        // Searching for the first 12 characters also catches a log line that quotes only a
        // shortened token.
        Assert.DoesNotContain(s.Shell.Log.Texts, t => t.Contains(session[..12], StringComparison.Ordinal));
        Assert.Null(SDK.SessionToken);
    }

    [Fact]
    public void An_init_that_never_answers_fails_at_the_time_limit_while_screens_waiting_for_the_player_are_not_timed()
    {
        // The guide page and the login view each wait 30 s for the "player"; the limit is 2 s.
        using var s = Device(script: "{\"delaySeconds\":30,\"fail\":{\"init\":\"silent\"},\"failTimes\":{\"init\":1}}");
        using var _ = s.Shell;
        // Must be set before SDK.Init starts the attempt that it limits.
        BuildSettings.Current.SdkStartTimeLimitSeconds = 2;

        SDK.Init();
        // Forty seconds at 60 frames a second covers the 30 s wait at the guide page. That wait is
        // far over the 2 s limit, so reaching the native init at all shows that the guide page is
        // not timed.
        s.Until(() => s.Sdk.CallCount("init") == 1, maxFrames: 60 * 40);
        var called = s.Shell.World.Time.RealTimeSinceStart;
        Assert.False(SDK.IsSDKInitOver);
        s.Until(() => SDK.IsSDKInitOver, maxFrames: 60 * 5);

        // Measured from the frame in which the native init was called; the extra 0.1 s allows for
        // about six frames.
        Assert.InRange(s.Shell.World.Time.RealTimeSinceStart - called, 2, 2.1);
        Assert.False(SDK.IsSDKInitSuccess);
        Assert.Equal(Line("SDKManager", "init sdk failed, error - the native SDK did not answer init within 2 s"),
            Assert.Single(s.Shell.Log.Errors, t => t.Contains("init sdk failed", StringComparison.Ordinal)));

        // The script silences only the first init, so this attempt gets an answer. It passes both
        // 30 s screens again, which is why the next wait allows 70 s.
        SDK.ReInit();
        s.Until(() => SDK.IsSDKInitSuccess, maxFrames: 60 * 70);
        // Three more seconds exceed the 2 s limit, so a timer still running from either attempt
        // would add a second error line or clear the success.
        s.Settle(60 * 3);
        Assert.Single(s.Shell.Log.Errors, t => t.Contains("init sdk failed", StringComparison.Ordinal));
        Assert.True(SDK.IsSDKInitSuccess);
    }

    [Fact]
    public void A_time_limit_of_zero_waits_for_the_native_init_for_ever()
    {
        using var s = Device(script: "{\"fail\":{\"init\":\"silent\"},\"failTimes\":{\"init\":1}}");
        using var _ = s.Shell;
        BuildSettings.Current.SdkStartTimeLimitSeconds = 0;

        SDK.Init();
        s.Until(() => s.Sdk.CallCount("init") == 1, maxFrames: 60 * 40);
        // Thirty seconds of game time stand for "for ever"; the start must still be open, neither
        // succeeded nor failed.
        s.Settle(60 * 30);

        Assert.False(SDK.IsSDKInitOver);
        Assert.DoesNotContain(s.Shell.Log.Errors, t => t.Contains("init sdk failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Events_the_table_lists_act_exactly_and_any_other_changes_nothing()
    {
        using var s = Device();
        using var _ = s.Shell;
        SDK.Init();
        s.Until(() => SDK.IsSDKInitSuccess);
        var (uid, token, logouts) = (SDK.Uid, SDK.SessionToken, 0);
        SDK.Current.Event_Logout += () => logouts++;
        // Lines up to here belong to the start, and the checks below skip them.
        var before = s.Shell.Log.Texts.Count;

        // The first four are near misses: wrong case, a trailing space, or empty. Only the last
        // three match the table, so three adapter lines are expected, while all seven messages
        // leave a "UIListener:" line.
        foreach (var type in new[] { "logout", "ERROR", "GuidAgree ", "", "AddictionNormal", "LinkSuccessful", "Logout" })
            NativeMessageChannel.Post("OrvixManager", "UIListener", type);
        s.Settle();

        var lines = s.Shell.Log.Texts.Skip(before).Where(t => !t.StartsWith("UIListener:", StringComparison.Ordinal));
        Assert.Equal([Line("SDK_Android", "防沉迷在游戏时间内"), Line("SDK_Android", "绑定账号成功"), Line("SDK_Android", "登出成功")], lines);
        Assert.Equal(7, s.Shell.Log.Texts.Skip(before).Count(t => t.StartsWith("UIListener:", StringComparison.Ordinal)));
        Assert.Equal(1, logouts);
        Assert.True(SDK.IsSDKInitOver && SDK.IsSDKInitSuccess);
        Assert.Equal((uid, token), (SDK.Uid, SDK.SessionToken));
        // Neither the near misses nor the logout started another native init.
        Assert.Equal(1, s.Sdk.CallCount("init"));
    }

    [Fact]
    public void A_second_login_success_carries_the_newer_account_and_token()
    {
        // The script logs the phone in to a new account and sends a second "LoginSuccess".
        using var s = Device(script: "{\"delaySeconds\":0,\"uiEvents\":[{\"type\":\"LoginSuccess\",\"after\":\"login\",\"delaySeconds\":0.2,\"newAccount\":true}]}");
        using var _ = s.Shell;
        SDK.Init();
        s.Until(() => SDK.IsSDKInitSuccess);
        // Taken before the second "LoginSuccess", which the script sends 0.2 s after the login.
        var first = (SDK.Uid, SDK.SessionToken);

        s.Until(() => SDK.Uid != first.Uid);

        var newer = s.Bridge.currentAccessToken()!;
        Assert.Equal((newer.accountID, newer.sessionToken), (SDK.Uid, SDK.SessionToken));
        Assert.NotEqual(first.SessionToken, SDK.SessionToken);
        // The second report is handled as a further successful outcome and logged again, but the
        // guide page is not shown a second time.
        Assert.Equal(2, s.Shell.Log.Count(Line("SDKManager", "init sdk success.")));
        Assert.Equal(1, s.Sdk.CallCount("showGuidPageView"));
    }

    [Fact]
    public void Without_a_pending_outcome_or_an_access_token_a_report_does_nothing()
    {
        using var s = Device();
        using var _ = s.Shell;
        // The adapter is made directly and only listens. No initialisation or relogin was asked
        // for, so no callback is waiting for an outcome.
        var adapter = new SDK_Android();
        adapter.SetSDKListener();

        NativeMessageChannel.Post("OrvixManager", "UIListener", "Error");
        NativeMessageChannel.Post("OrvixManager", "UIListener", "LoginSuccess");
        s.Settle();

        Assert.Null(s.Bridge.currentAccessToken());
        Assert.Null(adapter.Uid);
        Assert.Null(adapter.PnVersion);
        // "LoginSuccess" still writes its own line, but with no access token it fills no identity,
        // and "Error" writes nothing under this tag.
        Assert.Equal(Line("SDK_Android", "登录成功"), Assert.Single(s.Shell.Log.Texts, t => t.StartsWith("<b>[SDK_Android]", StringComparison.Ordinal)));
        Assert.Empty(s.Shell.Log.Errors);
    }

    /// <summary>
    /// The flag says whether a failure is reported. With a silent login view there is no token and
    /// no outcome arrives at all; when a native call throws, the exception text comes back through
    /// the failure callback.
    /// </summary>
    [Theory]
    [InlineData("{\"delaySeconds\":0,\"fail\":{\"showLoginView\":\"silent\"}}", false)]
    [InlineData("{\"delaySeconds\":0,\"fail\":{\"currentAccessToken\":\"exception\"}}", true)]
    [InlineData("{\"delaySeconds\":0,\"fail\":{\"getVersionCode\":\"exception\"}}", true)]
    public void A_login_report_without_a_token_or_whose_native_calls_throw_is_no_success(string script, bool fails)
    {
        using var s = Device(script: script);
        using var _ = s.Shell;
        var adapter = new SDK_Android();
        adapter.SetSDKListener();
        var outcomes = new List<string>();
        adapter.Relogin(() => outcomes.Add("success"), e => outcomes.Add("failed: " + e));
        s.Settle();

        // Sent by hand too: with the login view silent, nobody is logged in and there is no token.
        NativeMessageChannel.Post("OrvixManager", "UIListener", "LoginSuccess");
        s.Settle();

        Assert.DoesNotContain("success", outcomes);
        Assert.Equal(fails, outcomes.Count > 0);
        // This also passes on an empty list, so the count check above is what tells the two cases
        // apart.
        Assert.All(outcomes, o => Assert.StartsWith("failed: java.lang.IllegalStateException", o));
    }

    [Fact]
    public void Addiction_before_the_login_quits_with_the_shell_s_own_exit_code()
    {
        // The event follows the guide page at once, while the other answers take 5 s, so it
        // arrives before the login can finish.
        using var s = Device(script: "{\"delaySeconds\":5,\"uiEvents\":[{\"type\":\"Addiction\",\"after\":\"guide\",\"delaySeconds\":0}]}");
        using var _ = s.Shell;

        App.Init();
        SDK.Init();
        s.Until(() => s.Shell.World.QuitRequested is not null);

        Assert.Equal(App_Mobile.ShellQuitExitCode, s.Shell.World.QuitRequested);
        // Quitting reports no outcome, so the initialisation stays open.
        Assert.False(SDK.IsSDKInitOver);
        Assert.Contains(Line("SDK_Android", "防沉迷不在游戏时间内"), s.Shell.Log.Texts);
    }

    [Fact]
    public void Custom_events_reach_the_native_SDK_unchanged_and_a_native_failure_is_only_logged()
    {
        // Only the first logCustomEvent throws: "beginLoadConfig" is refused by the native side
        // and "gameStart" gets through.
        using var s = Device(script: "{\"delaySeconds\":0,\"fail\":{\"logCustomEvent\":\"exception\"},\"failTimes\":{\"logCustomEvent\":1}}");
        using var _ = s.Shell;
        // The login is not awaited, because SDK.Current is already usable for events when Init
        // returns.
        SDK.Init();
        var analytics = RecordingAnalyticsClient.Install();
        TallixSDK.Instance.Init();

        SDK.Current.LogCustomEvent("beginLoadConfig", null);
        SDK.Current.LogCustomEvent("gameStart", new Dictionary<string, object> { ["level"] = 3 });

        // The properties travel as JSON text inside the JSON list of arguments, hence the doubled
        // escaping.
        Assert.Equal([("logCustomEvent", "[\"gameStart\",\"{\\\"level\\\":3}\"]")], s.Sdk.Events);
        // Analytics get both, the one the native side refused too.
        Assert.Equal(["Track(beginLoadConfig, null, )", "Track(gameStart, {\"level\":3}, )"], analytics.Calls.Where(c => c.StartsWith("Track(", StringComparison.Ordinal)));
        Assert.Contains(s.Shell.Log.Errors, t => t.Contains("\"beginLoadConfig\" did not reach the native SDK", StringComparison.Ordinal));
    }

    /// <summary>
    /// ShippedScreens.Click takes this full path. Find starts below the root object, so those calls
    /// cut the first 14 characters, "LoadingCanvas/", and look for "Bg/Root/QuestionPanel".
    /// </summary>
    private const string Question = "LoadingCanvas/Bg/Root/QuestionPanel";

    /// <summary>The shipped screens and entry scene with a device adapter; the game is a bare object.</summary>
    private static StandIn BootOnDevice(string script)
    {
        var s = Device(script: script);
        ShippedScreens.Install(s.Shell);
        s.Shell.Config();
        s.Shell.Resource("Prefabs/Init/Game", """{ "name": "Game" }""");
        // Loading the scene comes last because it starts the boot, which needs the screens and the
        // game resource in place.
        s.Shell.World.Scenes.LoadNow("Load");
        return s;
    }

    [Fact]
    public void After_a_failed_initialisation_the_device_asks_and_a_retry_goes_on_to_the_game()
    {
        using var s = BootOnDevice("{\"delaySeconds\":0,\"fail\":{\"init\":\"error\"},\"failTimes\":{\"init\":1}}");
        using var _ = s.Shell;
        // The pattern also fails on null, so the wait goes on while the canvas or the panel does
        // not exist yet.
        s.Until(() => s.Shell.World.FindRoot("LoadingCanvas")?.Find(Question[14..]) is { ActiveInHierarchy: true });

        Assert.True(SDK.Current.IsShowingSDKInitFailed);
        Assert.False(s.Shell.World.FindRoot("LoadingCanvas")!.Find(LoadingCanvas.BottomInfoPath)!.ActiveSelf);
        Assert.Equal(SDKInitFailedMessage.Text, s.Shell.World.FindRoot("LoadingCanvas")!.Find(Question[14..] + "/Content")!.GetComponent<Stormkins.Engine.Ui.UiText>()!.Text);
        // Analytics must stay uninitialised until the SDK has succeeded; the same flag is checked
        // again after the retry.
        Assert.False(TallixSDK.Instance.ISEverCallInit);
        // Thirty more frames give the game a chance to load behind the question, which it must not
        // do.
        s.Settle(30);
        Assert.Null(s.Shell.World.FindRoot("Game"));

        ShippedScreens.Click(s.Shell, Question + "/BtnRoot/ConfirmBtn");
        s.Until(() => s.Shell.World.FindRoot("Game") is not null);

        // The retry repeats the whole start, guide page included, so both counts rise from 1 to 2.
        Assert.Equal(2, s.Sdk.CallCount("init"));
        Assert.Equal(2, s.Sdk.CallCount("showGuidPageView"));
        Assert.True(TallixSDK.Instance.ISEverCallInit);
        Assert.Equal(1, s.Shell.Log.Count(Line("SDKManager", "init sdk success.")));
        Assert.Empty(s.Shell.World.FindAll<LoadingCanvas>());
        Assert.Contains(s.Sdk.Events, e => e.Name == "logCustomEvent" && e.Args.Contains("gameStart", StringComparison.Ordinal));
    }

    [Fact]
    public void Quitting_at_the_failure_message_ends_the_game()
    {
        using var s = BootOnDevice("{\"delaySeconds\":0,\"guide\":\"decline\"}");
        using var _ = s.Shell;
        s.Until(() => s.Shell.World.FindRoot("LoadingCanvas")?.Find(Question[14..]) is { ActiveInHierarchy: true });

        ShippedScreens.Click(s.Shell, Question + "/BtnRoot/CancelBtn");

        Assert.Equal(App_Mobile.ShellQuitExitCode, s.Shell.World.QuitRequested);
        // Cancel must not start another attempt, so the guide page was shown only once.
        Assert.Equal(1, s.Sdk.CallCount("showGuidPageView"));
    }

    [Fact]
    public void A_logout_the_script_sends_after_the_login_only_raises_the_event_and_the_game_still_loads()
    {
        using var s = Device(script: "{\"delaySeconds\":0,\"uiEvents\":[{\"type\":\"Logout\",\"after\":\"login\",\"delaySeconds\":0.2}]}");
        using var _ = s.Shell;
        ShippedScreens.Install(s.Shell);
        s.Shell.Config();
        s.Shell.Resource("Prefabs/Init/Game", """{ "name": "Game" }""");
        var logouts = 0;
        // Initialised here, ahead of the entry scene, so that SDK.Current exists and the handler
        // is subscribed before the scripted logout arrives.
        SDK.Init();
        SDK.Current.Event_Logout += () => logouts++;
        s.Shell.World.Scenes.LoadNow("Load");

        s.Until(() => logouts == 1 && s.Shell.World.FindRoot("Game") is not null);

        Assert.Contains(Line("SDK_Android", "登出成功"), s.Shell.Log.Texts);
        // A logout reported by the native side leaves both flags as they were; only the event
        // tells the game about it.
        Assert.True(SDK.IsSDKInitOver && SDK.IsSDKInitSuccess);
        // The scripted logout ends the phone's session as the account centre's does (it used to leave it);
        // the adapter keeps the identity it had.
        Assert.Null(s.Bridge.currentAccessToken());
        Assert.NotNull(SDK.Uid);
    }
}
