/*
 * Forwards identity checks and play-time queries to the native SDK. The asynchronous requests
 * first put their two delegates in the callback manager's slots and then make the Java call, so an
 * answer cannot arrive before its handlers are in place. The time getters and the heartbeat
 * instead return their value directly from the call. Each request has its own pair of slots, and
 * repeating a request replaces the delegates stored for it.
 */
using M = OrvixNS.OrvixCallbackManager;

namespace OrvixNS;

// Real-name checks and play-time limits.
public partial class OrvixAndroid
{
    /// <summary>
    /// Asked of the life-cycle class, unlike the two total-time getters below, which ask the plugin
    /// class.
    /// </summary>
    public override long getOnlineTime() => CallLong(L, "getOnlineTime");
    public override void openPrevention() => Call(P, "openPrevention");
    public override long getTotalOnlineTime() => CallLong(P, "getTotalOnlineTime");

    public override void fetchIdCardInfo(Action<OrvixSDKIdCardInfo>? success, Action<OrvixSDKError>? failed)
    {
        (M.fetchIdCardInfoSuccessDelegate, M.fetchIdCardInfoFailedDelegate) = (success, failed);
        Call(P, "fetchIdCardInfo");
    }

    public override void verifyIdCard(string? realName, string? cardNumber, Action<string>? success, Action<OrvixSDKError>? failed)
    {
        (M.verifyIdCardSuccessDelegate, M.verifyIdCardFailedDelegate) = (success, failed);
        // The name and number go on unchanged; null or malformed values are not stopped here.
        Call(P, "verifyIdCard", realName, cardNumber);
    }

    // No Java method: the slots wait for messages the native side may send on its own.
    public override void fetchPaidAmount(Action<string>? success, Action<OrvixSDKError>? failed) =>
        (M.fetchPaidAmountSuccessDelegate, M.fetchPaidAmountFailedDelegate) = (success, failed);

    public override void openRealnamePrevention() => Call(P, "openRealnamePrevention");
    public override long getPreventionTotalOnlineTime() => CallLong(P, "getPreventionTotalOnlineTime");
    /// <summary>
    /// The returned text is parsed into a record; Java null and an empty text both give null, so
    /// callers must check before reading it.
    /// </summary>
    public override OrvixSDKRealnameHeartBeat? getRealnameHeartBeat() => RecordFrom<OrvixSDKRealnameHeartBeat>(CallString(P, "getRealnameHeartBeat"));

    public override void queryRealnameInfo(Action<OrvixSDKRealnameInfo>? success, Action<OrvixSDKError>? failed)
    {
        (M.queryRealnameInfoSuccessDelegate, M.queryRealnameInfoFailedDelegate) = (success, failed);
        Call(P, "queryRealnameInfo");
    }

    public override void realnameAuthentication(string? realname, string? cardNumber, Action<OrvixSDKRealnameInfo>? success, Action<OrvixSDKError>? failed)
    {
        (M.realnameAuthenticationSuccessDelegate, M.realnameAuthenticationFailedDelegate) = (success, failed);
        Call(P, "realnameAuthentication", realname, cardNumber);
    }

    public override void fetchPaidAmountMonthly(int amount, Action<OrvixSDKRealnamePaidAmountInfo>? success, Action<OrvixSDKError>? failed)
    {
        (M.fetchPaidAmountMonthlySuccessDelegate, M.fetchPaidAmountMonthlyFailedDelegate) = (success, failed);
        Call(P, "fetchPaidAmountMonthly", amount);
    }
}
