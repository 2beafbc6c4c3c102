/*
 * Checks which calls the analytics wrapper passes to its client, in what order and with which
 * arguments. RecordingAnalyticsClient is installed before TallixSDK is used and keeps each call as
 * text, with the app ID as the last argument of those that take one. An empty last argument, as in
 * "Track(beginGame, {}, )", marks the default instance.
 */
using Bridge;
using Shell.Tests.Support;

namespace Shell.Tests.Sdk;

public class TallixSDKTests
{
    private const string AppId = "fa2c19c7e3233ed339b9fab1aae9f82a";

    /// <summary>
    /// Attribute arguments must be constants, so the theories name a map and this builds it.
    /// </summary>
    private static Dictionary<string, object>? Map(string which) => which switch
    {
        "null" => null,
        "empty" => new Dictionary<string, object>(),
        _ => new Dictionary<string, object> { ["level"] = 3 },
    };

    [Fact]
    public void Instance_is_created_once_and_Init_ties_the_analytics_identity_to_the_SDK_in_order()
    {
        using var w = new ShellWorld();
        w.Config();
        var client = RecordingAnalyticsClient.Install();
        IdentitySdk.Install("quorlane_stormkins");

        var sdk = TallixSDK.Instance;
        Assert.Same(sdk, TallixSDK.Instance);
        Assert.False(sdk.ISEverCallInit);
        // Fetching the instance alone sends nothing to the client.
        Assert.Empty(client.Calls);

        sdk.Init();

        Assert.True(sdk.ISEverCallInit);
        // The client is initialised before the identity calls; the distinct ID comes from the
        // SDK's puid and the login from its uid.
        Assert.Equal(
            [$"Init({AppId}, https://collect.stormkins.example)", $"SetDistinctId(puid-7, {AppId})", $"Login(uid-1, {AppId})"],
            client.Calls);
        Assert.DoesNotContain(client.Calls, c => c.Contains("session-token", StringComparison.Ordinal));
    }

    /// <summary>
    /// Null and empty maps are dropped before they reach the client, for both UserSet and
    /// UserSetOnce.
    /// </summary>
    [Theory]
    [InlineData("null", new string[0])]
    [InlineData("empty", new string[0])]
    [InlineData("one", new[] { """UserSet({"level":3}, )""", """UserSetOnce({"level":3}, )""" })]
    public void User_properties_reach_the_default_instance_only_when_there_are_some(string map, string[] expected)
    {
        using var w = new ShellWorld();
        var client = RecordingAnalyticsClient.Install();

        TallixSDK.Instance.UserSet(Map(map));
        TallixSDK.Instance.UserSetOnce(Map(map));

        Assert.Equal(expected, client.Calls);
    }

    /// <summary>
    /// Unlike user properties, null and empty maps are passed on here, and null stays distinct from
    /// an empty map.
    /// </summary>
    [Theory]
    [InlineData("null", "null")]
    [InlineData("empty", "{}")]
    [InlineData("one", """{"level":3}""")]
    public void Super_properties_and_events_always_reach_the_default_instance(string map, string text)
    {
        using var w = new ShellWorld();
        var client = RecordingAnalyticsClient.Install();

        TallixSDK.Instance.SetSuperProperties(Map(map));
        TallixSDK.Instance.SendEvent("beginGame", Map(map));

        Assert.Equal([$"SetSuperProperties({text}, )", $"Track(beginGame, {text}, )"], client.Calls);
    }

    [Fact]
    public void UpdateDate_calibrates_in_milliseconds_and_Relogin_logs_the_account_in_under_the_app_ID()
    {
        using var w = new ShellWorld();
        var client = RecordingAnalyticsClient.Install();

        TallixSDK.Instance.UpdateDate(1);
        // Seconds are multiplied by 1000. This result, 1700000000000, does not fit in 32 bits, so
        // the row also guards the width of the arithmetic.
        TallixSDK.Instance.UpdateDate(1_700_000_000);
        TallixSDK.Instance.Relogin("account-9");

        Assert.Equal(["CalibrateTime(1000)", "CalibrateTime(1700000000000)", $"Login(account-9, {AppId})"], client.Calls);
        Assert.Equal(
            ["<b>[TallixSDK]</b> : UpdateDate : 1", "<b>[TallixSDK]</b> : UpdateDate : 1700000000", "<b>[TallixSDK]</b> : Relogin : account-9"],
            w.Log.Texts);
    }

    [Fact]
    public void The_editor_adapter_tracks_its_custom_events_once_analytics_is_initialised()
    {
        using var w = new ShellWorld();
        w.Config();
        var client = RecordingAnalyticsClient.Install();
        SDK.Init();

        // SDK.Init alone does not start analytics, so this event makes no client call.
        SDK.Current.LogCustomEvent(UserAna.Event_beginLoadConfig, null);
        Assert.Empty(client.Calls);

        TallixSDK.Instance.Init();
        // Removes the calls made by Init, so that only the events sent after it are compared.
        client.Calls.Clear();
        SDK.Current.LogCustomEvent(UserAna.Event_gameStart, new Dictionary<string, object>());
        SDK.Current.LogCustomEvent(UserAna.Event_endLoadConfig, null);

        Assert.Equal(["Track(gameStart, {}, )", "Track(endLoadConfig, null, )"], client.Calls);
        // The single line comes from SDK.Init; tracking events through the editor adapter logs
        // nothing.
        Assert.Equal(["<b>[SDKManager]</b> : init sdk success."], w.Log.Texts);
    }
}
