/*
 * Puts a handler that throws into one callback slot, sends that callback's message and then a
 * second message to a healthy slot, and checks both the log and the arrival. The slot is found by
 * reflection from the callback's table row, so one test body serves delegate fields, listener
 * fields and registration methods alike. Delegates are compiled to fit the slot's type, listeners
 * come from one class, and both throw the same exception object, whose message the test looks for
 * in the log.
 */
using System.Linq.Expressions;
using OrvixNS;

namespace Shell.Tests.Orvix;

/// <summary>A game handler that throws is logged with its callback, and the messages after it still arrive, for every kind of slot.</summary>
public class ThrowingHandlerTests
{
    private static readonly InvalidOperationException GameBug = new("game bug");

    // One callback per way of delivering: no argument, one, two, a login, a list, each ad listener kind, a stored map, a UI event.
    [Theory]
    [InlineData("saveCloudCacheSuccess")]
    [InlineData("sdkInitSuccess")]
    [InlineData("consumePurchaseSuccess")]
    [InlineData("sdkLoginSuccess")]
    [InlineData("fetchAllPurchasedItems")]
    [InlineData("sdkInitFailed")]
    [InlineData("paymentFailed")]
    [InlineData("rewardedVideoDidAppear")]
    [InlineData("rewardedVideoDidFinishPlay")]
    [InlineData("rewardedVideoDidFailToPlay")]
    [InlineData("interstitialDidDisappear")]
    [InlineData("onNativeAdClicked")]
    [InlineData("unreadMessageUpdated")]
    [InlineData("inGameOnlineParams")]
    [InlineData("UIListener")]
    public void A_throwing_handler_is_logged_with_its_callback_and_the_next_message_arrives(string callback)
    {
        using var harness = new CallbackHarness(fillSlots: false);
        Throwing(CallbackTable.Row(callback));
        var after = new List<string>();
        // This slot is not among the tested callbacks, so setting it cannot replace the throwing
        // handler.
        OrvixCallbackManager.isShowAdSuccessDelegate = after.Add;

        harness.Send(callback, Payload(callback));
        harness.Send("isShowAdSuccess", "after");

        // Exactly one error is allowed: the failure must not be logged twice, and the second
        // message must log nothing.
        var error = Assert.Single(harness.Errors);
        Assert.StartsWith($"OrvixCallbackManager.{callback}: the game's handler failed", error);
        Assert.Contains("game bug", error);
        Assert.Equal(["after"], after);
    }

    /// <summary>The payload the delivery table sends for the callback (its first row).</summary>
    private static string Payload(string callback) =>
        (string)CallbackDeliveryTests.Families.Select(row => (object[])row).First(row => (string)row[0] == callback)[1];

    /// <summary>
    /// A stored callback's slot names a public static method that takes the delegate; for the other
    /// shapes it names a public static field.
    /// </summary>
    private static void Throwing(CallbackRow row)
    {
        if (row.Shape == Shape.Stored)
        {
            var register = typeof(OrvixCallbackManager).GetMethod(row.Slot!)!;
            register.Invoke(null, [Thrower(register.GetParameters()[0].ParameterType)]);
            return;
        }
        var slot = typeof(OrvixCallbackManager).GetField(row.Slot!)!;
        // A field that isn't a delegate gets the listener, so a new listener interface must also
        // be implemented by ThrowingListener, or SetValue rejects the object.
        slot.SetValue(null, typeof(Delegate).IsAssignableFrom(slot.FieldType) ? Thrower(slot.FieldType) : new ThrowingListener());
    }

    /// <summary>
    /// Builds the delegate at run time; for Action&lt;string, int&gt; it amounts to (a, b) =&gt;
    /// throw GameBug. The throw expression has type void, so only delegates that return nothing can
    /// be built this way.
    /// </summary>
    private static Delegate Thrower(Type delegateType)
    {
        var parameters = delegateType.GetMethod("Invoke")!.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        return Expression.Lambda(delegateType, Expression.Throw(Expression.Constant(GameBug)), parameters).Compile();
    }

    private sealed class ThrowingListener : OrvixRewardedVideoListener, OrvixInterstitialAdListener, OrvixNativeAdListener
    {
        public void onRewardedVideoStarted(string? gameEntry, OrvixAdInfo adInfo) => throw GameBug;
        public void onRewardedVideoPlaybackError(string? gameEntry, int errorCode, string msg) => throw GameBug;
        public void onRewardedVideoClicked(string? gameEntry, OrvixAdInfo adInfo) => throw GameBug;
        public void onRewardedVideoClosed(string? gameEntry, OrvixAdInfo adInfo) => throw GameBug;
        public void onRewardedVideoCompleted(string? gameEntry, OrvixAdInfo adInfo) => throw GameBug;
        public void onInterstitialShown(string? gameEntry, OrvixAdInfo adInfo) => throw GameBug;
        public void onInterstitialClicked(string? gameEntry, OrvixAdInfo adInfo) => throw GameBug;
        public void onInterstitialDismissed(string? gameEntry, OrvixAdInfo adInfo) => throw GameBug;
        public void onNativeAdDidShown(string gameEntry) => throw GameBug;
        public void onNativeAdDismissed(string gameEntry) => throw GameBug;
        public void onNativeAdClicked(string gameEntry) => throw GameBug;
    }
}
