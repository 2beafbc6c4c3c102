/*
 * Drives the scene's mock ad screens and checks what the callbacks handed to the Show calls
 * receive. A test builds its own DemoGameRig, fetches the DemoADMock from the rig's scene, shows
 * an ad and closes it by a click on a scene path or by a direct call. The callbacks write to a
 * list that is compared, in order, at the end, so a missing, repeated or misplaced report fails
 * the test.
 */
using OrvixNS;
using Shell.Tests.Support;
using Stormkins.Engine.Ui;

namespace Shell.Tests.Orvix.DemoGame;

/// <summary>The mock ad screens of the shipped scene, pressed as a person would.</summary>
public class DemoADMockTests
{
    [Theory]
    [InlineData(true, "This is a mock reward AD")]
    [InlineData(false, "This is a mock interstitial AD")]
    public void The_full_screen_reports_a_tap_and_its_close_once_with_test_ad_info(bool reward, string message)
    {
        using var rig = new DemoGameRig();
        var mock = ShippedScreens.Get<DemoADMock>(rig.Scene, "DemoADMock");
        var seen = new List<string>();
        Action<string?, OrvixAdInfo> close = (e, i) => seen.Add($"close {e} {i.networkType}/{i.adUnitId}/{i.placementId}");
        Action<string?, OrvixAdInfo> click = (e, i) => seen.Add($"click {e} {i.networkType}");
        if (reward) mock.ShowReward("coins50", close, click);
        else mock.ShowInterstitial("coins50", close, click);
        rig.S.Shell.Step();

        ShippedScreens.Click(rig.S.Shell, "DemoGame/AdCanvas/FullScreen/Background");
        rig.S.Shell.Step(2);
        ShippedScreens.Click(rig.S.Shell, "DemoGame/AdCanvas/FullScreen/Safe/BtnClose");
        // Calls the tap handler directly after the close. The expected list still holds one click,
        // so closing must also drop the click callback, not just hide the screen.
        mock.BackgroundCkick();

        Assert.Equal(message, mock.fullScreenText!.Text);
        Assert.Equal(["click coins50 test", "close coins50 test/test/test"], seen);
        Assert.False(mock.fullScreen!.ActiveSelf);
        Assert.Equal(0, mock.btnClose!.OnClick.ListenerCount);
    }

    [Theory]
    [InlineData(true, 605)]
    [InlineData(false, 1329)]
    public void The_native_ad_sits_at_its_height_and_reports_its_tap_and_close(bool bottom, float y)
    {
        using var rig = new DemoGameRig();
        var mock = ShippedScreens.Get<DemoADMock>(rig.Scene, "DemoADMock");
        var seen = new List<string?>();

        mock.ShowNative("home_native", bottom, 5, e => seen.Add("close " + e), e => seen.Add("click " + e));
        rig.S.Shell.Step();
        ShippedScreens.Click(rig.S.Shell, "DemoGame/AdCanvas/Native/Cta");
        rig.S.Shell.Step(2);
        ShippedScreens.Click(rig.S.Shell, "DemoGame/AdCanvas/Native/BtnClose");
        mock.onNativeClick();

        Assert.Equal(y, mock.native!.Owner.Rect.AnchoredPosition.Y);
        Assert.Equal(["click home_native", "close home_native"], seen);
        Assert.False(mock.native.Owner.ActiveSelf);
    }

    [Fact]
    public void Closing_the_native_ad_from_the_game_reports_nothing()
    {
        using var rig = new DemoGameRig();
        var mock = ShippedScreens.Get<DemoADMock>(rig.Scene, "DemoADMock");
        var seen = new List<string?>();
        // The same Add serves as both callbacks, so a report of either kind would put an entry in
        // the list.
        mock.ShowNative("home_native", true, 0, seen.Add, seen.Add);

        mock.closeNative();

        Assert.Null(mock.nativeEntry);
        Assert.Equal(0, mock.native!.Owner.GetComponentInChildren<Button>(includeInactive: true)!.OnClick.ListenerCount);
        // Reached with nativeEntry already null: the handler must neither throw nor report.
        mock.onNativeClick();
        Assert.Empty(seen);
    }
}
