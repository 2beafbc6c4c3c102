using System.Numerics;
using OrvixNS;

namespace Shell.Tests.Orvix.DemoGame;

/// <summary>The toast's size and time-outs, and the delay task's three branches, on the manual clock.</summary>
public class DemoToastTests
{
    [Theory]
    [InlineData("abc", 250, 150)]
    [InlineData("abcdefghij", 600, 150)]
    [InlineData("abcdefghijklmnopqrstuvwxy", 600, 250)]
    public void The_panel_grows_with_the_message(string msg, float width, float height)
    {
        using var rig = new DemoGameRig();

        rig.Toast.Show(msg, 3, null);

        Assert.Equal(new Vector2(width, height), rig.Toast.rectTransform!.SizeDelta);
        Assert.Equal(msg, rig.ToastText);
        Assert.True(rig.ToastShown);
    }

    [Fact]
    public void The_toast_hides_after_its_time_and_a_new_message_cancels_the_old_hide_and_its_callback()
    {
        using var rig = new DemoGameRig();
        var called = new List<string>();
        rig.Toast.Show("first", 1, () => called.Add("first"));
        rig.S.Shell.Step(30);
        rig.Toast.Show("second", 1, () => called.Add("second"));

        rig.S.Shell.Step(45);
        Assert.True(rig.ToastShown);
        rig.S.Shell.Step(20);

        Assert.False(rig.ToastShown);
        Assert.Equal(["second"], called);
    }

    [Fact]
    public void Loading_that_takes_longer_than_five_seconds_turns_into_the_timeout_message()
    {
        using var rig = new DemoGameRig("""{"delaySeconds":0,"fail":{"fetchPaymentItemDetails":"silent"}}""");
        rig.LoggedIn();
        rig.Agent.productCatelogCache = null;

        rig.Manager.showShop();
        rig.S.Shell.Step(5 * 60 + 2);

        Assert.Equal("Loading timeout, please try again", rig.ToastText);
        rig.S.Shell.Step(6 * 60 + 2);
        Assert.False(rig.ToastShown);
    }

    [Theory]
    [InlineData(0.005f, false, 0, 1)]
    [InlineData(0.5f, false, 58, 62)]
    [InlineData(0.5f, true, 28, 32)]
    public void The_delay_task_fires_after_its_time_and_a_tiny_one_on_the_next_frame(float seconds, bool ignoreTimeScale, int notYet, int fired)
    {
        using var rig = new DemoGameRig();
        var calls = 0;
        rig.S.Shell.World.TimeScale = 0.5f;
        rig.S.Shell.Step();

        rig.Manager.StartTask(BRSDKTools.IDelayTask(seconds, () => calls++, ignoreTimeScale));
        rig.S.Shell.Step(notYet);
        Assert.Equal(0, calls);
        rig.S.Shell.Step(fired - notYet);

        Assert.Equal(1, calls);
    }

    [Fact]
    public void Log_lines_name_the_level_the_message_and_the_error()
    {
        using var rig = new DemoGameRig();
        var error = new OrvixSDKError("payment", 4001, "cancel", 4001, "用户取消", null);

        BRSDKTools.BRLog(BRSDKLogLevel.warning, null, 12);
        BRSDKTools.BRLogError(error, "paymentFailed_1002");
        BRSDKTools.BRLog(BRSDKLogLevel.debug, null, null);

        var lines = rig.S.Shell.Log.Lines.Where(l => l.Text.StartsWith("BRLog{ lv=warning", StringComparison.Ordinal) || l.Text.Contains("paymentFailed_1002") || l.Text == "BRLog{ lv=debug }").ToList();
        Assert.Equal(["BRLog{ lv=warning, msg=12 }", $"BRLog{{ lv=error, msg=paymentFailed_1002, error={error} }}", "BRLog{ lv=debug }"], lines.Select(l => l.Text));
        Assert.All(lines, l => Assert.Equal(Stormkins.Engine.Logging.LogLevel.Info, l.Level));
    }
}
