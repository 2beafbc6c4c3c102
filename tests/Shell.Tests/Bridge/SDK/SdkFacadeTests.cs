/*
 * Checks the SDK facade's flags, identity values, log lines and choice of adapter without a
 * device. The editor adapter gives its outcome inside SDK.Init, while ScriptedSdk holds it back
 * until the test calls Succeed or Fail. Either way the world is configured and the adapter chosen
 * before Init.
 */
using Bridge;
using Shell.Tests.Support;
using Stormkins.Engine.Logging;

namespace Shell.Tests.Sdk;

public class SdkFacadeTests
{
    [Fact]
    public void The_editor_adapter_succeeds_within_Init_with_fixed_identity_values()
    {
        using var w = new ShellWorld();
        // The version parts give the code 2 * 10000 + 13 * 100 + 7 = 21307, and PnVersion is the
        // same number as text.
        w.Config("""{ "GameName": "quorlane_stormkinsdy", "PlatformEnv": 201, "GameVersion_L": 2, "GameVersion_M": 13, "GameVersion_R": 7 }""");

        SDK.Init();

        Assert.True(SDK.IsSDKInitOver);
        Assert.True(SDK.IsSDKInitSuccess);
        Assert.IsType<SDK_Empty>(SDK.Current);
        Assert.Equal("SDK", SDK.This!.Owner.Name);
        Assert.True(SDK.This.Owner.SurvivesSceneLoads);
        Assert.Equal(("quorlane_stormkinsdy", "com.quorl.stormkins.dysmall", "editor"), (SDK.Cgi, SDK.Pn, SDK.Os));
        Assert.Equal(("uid", "puid", "loginguid", ""), (SDK.Uid, SDK.Puid, SDK.LoginGUID, SDK.SessionToken));
        Assert.Equal((21307, "21307", ""), (SDK.VersionCode, SDK.PnVersion, SDK.Distributor));
        Assert.Null(SDK.Current.Channel);
        Assert.Equal(["<b>[SDKManager]</b> : init sdk success."], w.Log.Texts);
    }

    [Fact]
    public void Flags_follow_each_outcome_and_a_relogin_keeps_the_old_one_until_the_new_arrives()
    {
        using var w = new ShellWorld();
        w.Config();
        // Installed before Init, which creates the adapter; Last is read only afterwards.
        ScriptedSdk.Install(ScriptedSdk.Answer.Later);
        SDK.Init();
        var sdk = ScriptedSdk.Last!;
        Assert.False(SDK.IsSDKInitOver);

        sdk.Succeed();
        Assert.True(SDK.IsSDKInitOver && SDK.IsSDKInitSuccess);
        // An outcome nobody asked for again still counts: a failure after a success clears
        // IsSDKInitSuccess but leaves IsSDKInitOver set.
        sdk.Fail("kicked");
        Assert.True(SDK.IsSDKInitOver);
        Assert.False(SDK.IsSDKInitSuccess);

        SDK.This!.Relogin();
        Assert.True(SDK.IsSDKInitOver);
        Assert.False(SDK.IsSDKInitSuccess);
        sdk.Succeed();
        Assert.True(SDK.IsSDKInitSuccess);

        // Logout clears both flags, so the relogin that follows starts from "not over", unlike the
        // one above, which kept the old outcome while it waited.
        SDK.This.Logout();
        Assert.False(SDK.IsSDKInitOver || SDK.IsSDKInitSuccess);
        SDK.This.Relogin();
        Assert.False(SDK.IsSDKInitOver);
        sdk.Fail("bad token");
        Assert.True(SDK.IsSDKInitOver);
        Assert.False(SDK.IsSDKInitSuccess);

        Assert.Equal(
            [
                (LogLevel.Info, "<b>[SDKManager]</b> : init sdk success."),
                (LogLevel.Error, "<b>[SDKManager]</b> : init sdk failed, error - kicked"),
                (LogLevel.Info, "<b>[SDKManager]</b> : sdk relogin success."),
                (LogLevel.Error, "<b>[SDKManager]</b> : sdk relogin failed, error - bad token"),
            ],
            w.Log.Lines);
        // One call comes from Init and one from each of the two relogins.
        Assert.Equal(3, sdk.InitCalls);
    }

    [Fact]
    public void The_base_adapter_has_no_announcement_and_passes_logout_to_subscribers()
    {
        using var w = new ShellWorld();
        w.Config();
        SDK.Init();
        var sdk = SDK.Current;
        sdk.TryLoadNotice();
        Assert.Null(sdk.Notice);
        Assert.True(sdk.IsNoticeLoadOver);
        Assert.False(sdk.IsNoticeStuckGameContinue());
        sdk.LogCustomEvent(UserAna.Event_gameStart, null);

        // Raising the event with no subscriber must not throw.
        sdk.CallEvent_Logout();
        var calls = 0;
        // A named function, so that the same handler can be removed again; only the middle of the
        // three calls reaches it.
        void OnLogout() => calls++;
        sdk.Event_Logout += OnLogout;
        sdk.CallEvent_Logout();
        sdk.Event_Logout -= OnLogout;
        sdk.CallEvent_Logout();
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// An adapter inside a namespace is named in full. An unknown name, the base class itself, App
    /// and an empty name give null rather than an exception.
    /// </summary>
    [Theory]
    [InlineData("SDK_Empty", typeof(SDK_Empty))]
    [InlineData("Shell.Tests.Support.ScriptedSdk", typeof(ScriptedSdk))]
    [InlineData("SDK_Nothing", null)]
    [InlineData("SDKBase", null)]
    [InlineData("App", null)]
    [InlineData("", null)]
    public void The_settings_name_an_adapter_of_this_build(string name, Type? expected) =>
        Assert.Equal(expected, SDK.ResolveAdapterType(name));
}
