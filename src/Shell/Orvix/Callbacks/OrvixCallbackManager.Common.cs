/*
 * Receives the native side's messages whose payloads share a few common shapes and passes each
 * result to the delegate in its class-wide slot. Each public method is a table row: it names
 * itself, hands over the payload and picks a slot, and a private reader for the shape does the
 * rest. Text, Record, RecordIfFilled, Records and Login end in Deliver when they have a value to
 * pass on, and rows without a result call Deliver directly. A payload that cannot be read goes to
 * Refuse instead, with the reason. The slot must be filled before the message arrives, since it is
 * looked up at that moment.
 */
using System.Globalization;
using Stormkins.Engine.Logging;

namespace OrvixNS;

// The callbacks whose payload has one of the common shapes: each is its row, read by the shape's one reader.
public partial class OrvixCallbackManager
{
    // Plain text results: the payload as it came.
    public void isShowAdSuccess(string? payload) => Text(nameof(isShowAdSuccess), payload, isShowAdSuccessDelegate);
    /// <summary>
    /// Each row passes nameof its own method, so renaming a method also changes the name given to
    /// Deliver and Refuse.
    /// </summary>
    public void showGuidPageViewSuccess(string? payload) => Text(nameof(showGuidPageViewSuccess), payload, showGuidPageViewSuccessDelegate);
    public void showRealNameViewSuccess(string? payload) => Text(nameof(showRealNameViewSuccess), payload, showRealNameViewSuccessDelegate);
    /// <summary>
    /// A failure that arrives as plain text, not as an error's JSON form, so it is passed on
    /// whatever it contains.
    /// </summary>
    public void showRealNameViewFailed(string? payload) => Text(nameof(showRealNameViewFailed), payload, showRealNameViewFailedDelegate);
    /// <summary>
    /// The slot is named after realNameUI and not after the callback; sdkRealNameStartOnFailed and
    /// sdkRealNameStartOnFailedError follow the same pattern.
    /// </summary>
    public void sdkRealNameStartOnSuccessful(string? payload) => Text(nameof(sdkRealNameStartOnSuccessful), payload, realNameUISuccessDelegate);
    /// <summary>
    /// The text form of this failure. sdkRealNameStartOnFailedError reads an error record and has a
    /// slot of its own, so a caller that wants both forms must fill both slots.
    /// </summary>
    public void sdkRealNameStartOnFailed(string? payload) => Text(nameof(sdkRealNameStartOnFailed), payload, realNameUIFailedDelegate);
    public void userVerify(string? payload) => Text(nameof(userVerify), payload, userVerifyDelegate);
    public void sdkLogoutSuccess(string? payload) => Text(nameof(sdkLogoutSuccess), payload, logoutSuccessDelegate);
    public void resetPasswordWithEmailSuccess(string? payload) => Text(nameof(resetPasswordWithEmailSuccess), payload, resetPasswordWithEmailSuccessDelegate);
    public void createInviteCodeSuccess(string? payload) => Text(nameof(createInviteCodeSuccess), payload, createInviteCodeSuccessDelegate);
    public void uploadInviteCodeSuccess(string? payload) => Text(nameof(uploadInviteCodeSuccess), payload, uploadInviteCodeSuccessDelegate);
    public void verifyIdCardSuccess(string? payload) => Text(nameof(verifyIdCardSuccess), payload, verifyIdCardSuccessDelegate);
    /// <summary>
    /// The amount is handed on as unparsed text, while fetchPaidAmountMonthlySuccess reads a
    /// record.
    /// </summary>
    public void fetchPaidAmountSuccess(string? payload) => Text(nameof(fetchPaidAmountSuccess), payload, fetchPaidAmountSuccessDelegate);
    public void pushInitSuccess(string? payload) => Text(nameof(pushInitSuccess), payload, pushInitSuccessDelegate);
    public void bindAccountsSuccess(string? payload) => Text(nameof(bindAccountsSuccess), payload, bindAccountsSuccessDelegate);
    public void getRedeemSuccess(string? payload) => Text(nameof(getRedeemSuccess), payload, getRedeemSuccessDelegate);
    public void pushDidClick(string? payload) => Text(nameof(pushDidClick), payload, pushDidClickDelegate);
    public void pushReceiveMessage(string? payload) => Text(nameof(pushReceiveMessage), payload, pushReceiveMessageDelegate);
    public void consumePurchaseSuccess(string? payload) => Text(nameof(consumePurchaseSuccess), payload, consumePurchaseSuccessDelegate);
    public void getUserRegionSuccess(string? payload) => Text(nameof(getUserRegionSuccess), payload, getUserRegionSuccessDelegate);

    // Completions without a result; the payload is ignored.
    public void linkAccountViewSuccess(string? payload) => Deliver(nameof(linkAccountViewSuccess), linkAccountViewSuccessDelegate);
    /// <summary>
    /// With the payload ignored, these rows have nothing to refuse: whatever arrives, even null,
    /// counts as completion.
    /// </summary>
    public void deleteAccountSuccess(string? payload) => Deliver(nameof(deleteAccountSuccess), deleteAccountSuccessDelegate);
    public void restoreSubscriptionSuccess(string? payload) => Deliver(nameof(restoreSubscriptionSuccess), restoreSubscriptionSuccessDelegate);
    public void saveCloudCacheSuccess(string? payload) => Deliver(nameof(saveCloudCacheSuccess), saveCloudCacheSuccessDelegate);
    /// <summary>
    /// The slot says packageUpdated where the callback says packageUpdate.
    /// </summary>
    public void packageUpdateSuccess(string? payload) => Deliver(nameof(packageUpdateSuccess), packageUpdatedSuccessDelegate);
    /// <summary>
    /// Finish and cancel are separate messages with separate slots, so a caller interested in
    /// either outcome has to fill both.
    /// </summary>
    public void requestPermissionFinish(string? payload) => Deliver(nameof(requestPermissionFinish), finishRequestPermissionDelegate);
    public void requestPermissionCancel(string? payload) => Deliver(nameof(requestPermissionCancel), cancelRequestPermissionDelegate);
    public void appsharedSuccess(string? payload) => Deliver(nameof(appsharedSuccess), appshareSuccessDelegate);
    public void acceptInviteBonusSuccess(string? payload) => Deliver(nameof(acceptInviteBonusSuccess), acceptInviteBonusSuccessDelegate);
    public void uploadCharacterInfoSuccess(string? payload) => Deliver(nameof(uploadCharacterInfoSuccess), uploadCharacterInfoSuccessDelegate);
    public void questionnaireEnd(string? payload) => Deliver(nameof(questionnaireEnd), questionnaireEndDelegate);

    // Completions with a new result marker; the payload is ignored.
    public void sdkInitSuccess(string? payload) => Deliver(nameof(sdkInitSuccess), initSuccessDelegate, new InitSuccessResult());
    /// <summary>
    /// The mobile and email rows deliver the same marker type, so a handler put in both slots
    /// cannot tell from its argument which code was fetched.
    /// </summary>
    public void fetchMobileAuthCodeSuccess(string? payload) => Deliver(nameof(fetchMobileAuthCodeSuccess), fetchMobileAuthCodeSuccessDelegate, new FetchSuccessResult());
    public void fetchEmailAuthCodeSuccess(string? payload) => Deliver(nameof(fetchEmailAuthCodeSuccess), fetchEmailAuthCodeSuccessDelegate, new FetchSuccessResult());
    public void verifySessionTokenSuccess(string? payload) => Deliver(nameof(verifySessionTokenSuccess), verifySessionTokenSuccessDelegate, new VerifySuccessResult());
    /// <summary>
    /// Each kind of link has its own marker type, so a handler for one does not fit the slot of
    /// another.
    /// </summary>
    public void sdkLinkGameCenterSuccess(string? payload) => Deliver(nameof(sdkLinkGameCenterSuccess), linkWithGameCenterSuccessDelegate, new OrvixSDKLinkWithGameCenterResult());
    public void sdkLinkFacebookSuccess(string? payload) => Deliver(nameof(sdkLinkFacebookSuccess), linkWithFacebookSuccessDelegate, new OrvixSDKLinkWithFacebookResult());
    public void sdkLinkWeChatSuccess(string? payload) => Deliver(nameof(sdkLinkWeChatSuccess), linkWithWeChatSuccessDelegate, new OrvixSDKLinkWithWeChatResult());
    public void sdkLinkEmailSuccess(string? payload) => Deliver(nameof(sdkLinkEmailSuccess), linkWithEmailSuccessDelegate, new OrvixSDKLinkWithEmailResult());
    public void sdkLinkMobileSuccess(string? payload) => Deliver(nameof(sdkLinkMobileSuccess), linkWithMobileSuccessDelegate, new OrvixSDKLinkWithMobileResult());
    public void sdkLinkGoogleSuccess(string? payload) => Deliver(nameof(sdkLinkGoogleSuccess), linkWithGoogleSuccessDelegate, new OrvixSDKLinkWithGoogleResult());

    // One record, the payload being its JSON form.
    public void switchAccountSuccess(string? payload) => Record(nameof(switchAccountSuccess), payload, switchAccountSuccessDelegate);
    /// <summary>
    /// The type to read is inferred from the slot: this row reads an OrvixSDKIdCardInfo because its
    /// slot is an Action of that type. Changing a slot's type therefore changes how the payload is
    /// parsed.
    /// </summary>
    public void fetchIdCardInfoSuccess(string? payload) => Record(nameof(fetchIdCardInfoSuccess), payload, fetchIdCardInfoSuccessDelegate);
    /// <summary>
    /// The query and the authentication below both read an OrvixSDKRealnameInfo and differ only in
    /// their slots.
    /// </summary>
    public void queryRealnameInfoSuccess(string? payload) => Record(nameof(queryRealnameInfoSuccess), payload, queryRealnameInfoSuccessDelegate);
    public void realnameAuthenticationSuccess(string? payload) => Record(nameof(realnameAuthenticationSuccess), payload, realnameAuthenticationSuccessDelegate);
    public void fetchPaidAmountMonthlySuccess(string? payload) => Record(nameof(fetchPaidAmountMonthlySuccess), payload, fetchPaidAmountMonthlySuccessDelegate);
    public void fetchRankingSuccess(string? payload) => Record(nameof(fetchRankingSuccess), payload, fetchRankingSuccessDelegate);
    public void getCloudCacheSuccess(string? payload) => Record(nameof(getCloudCacheSuccess), payload, getCloudCacheSuccessDelegate);
    public void fetchIPv4InfoSuccess(string? payload) => Record(nameof(fetchIPv4InfoSuccess), payload, fetchIPv4InfoSuccessDelegate);
    /// <summary>
    /// With an empty slot the payload is not even parsed, so a malformed one goes unreported; the
    /// other rows of this group parse first.
    /// </summary>
    public void questionnaireStart(string? payload) => RecordIfFilled(nameof(questionnaireStart), payload, questionnaireStartDelegate);
    public void paymentProcessing(string? payload) => Record(nameof(paymentProcessing), payload, paymentProcessingWithPaymentInfoDelegate);

    // Logins: the payload is an access token, which carries the session token and so is never logged.
    public void sdkLoginSuccess(string? payload) => Login(nameof(sdkLoginSuccess), payload, "sdkLogin:", "sdkLogin:", loginSuccessDelegate);
    /// <summary>
    /// The first prefix names the kind of login and the second is shared by most logins. A token
    /// with two linked accounts logs "sdkLoginDevice:", then "sdkLogin:2", then the account ID.
    /// </summary>
    public void sdkLoginDeviceSuccess(string? payload) => Login(nameof(sdkLoginDeviceSuccess), payload, "sdkLoginDevice:", "sdkLogin:", loginDeviceSuccessDelegate);
    public void reLoginFlowSuccess(string? payload) => Login(nameof(reLoginFlowSuccess), payload, "reLoginFlowSuccess:", "sdkLogin:", reLoginFlowSuccessDelegate);
    public void sdkLoginWeChatSuccess(string? payload) => Login(nameof(sdkLoginWeChatSuccess), payload, "sdkLoginWeChat:", "sdkLogin:", loginWeChatSuccessDelegate);
    public void sdkLoginMobileSuccess(string? payload) => Login(nameof(sdkLoginMobileSuccess), payload, "sdkLoginMobile:", "sdkLogin:", loginMobileSuccessDelegate);
    /// <summary>
    /// Here the second prefix is "sdkLoginUI:", not the "sdkLogin:" of the neighbouring rows.
    /// </summary>
    public void sdkLoginUISuccess(string? payload) => Login(nameof(sdkLoginUISuccess), payload, "sdkLoginUISuccess:", "sdkLoginUI:", loginUISuccessDelegate);
    public void sdkLoginEmailSuccess(string? payload) => Login(nameof(sdkLoginEmailSuccess), payload, "sdkLoginEmail:", "sdkLogin:", loginEmailSuccessDelegate);
    public void sdkLoginVisitorSuccess(string? payload) => Login(nameof(sdkLoginVisitorSuccess), payload, "sdkLoginVisitor:", "sdkLogin:", loginVisitorSuccessDelegate);
    /// <summary>
    /// With both prefixes null, Login writes no line of its own, and that includes the account ID.
    /// The token is still read and delivered as for the other logins.
    /// </summary>
    public void autoLoginTouristSuccess(string? payload) => Login(nameof(autoLoginTouristSuccess), payload, null, null, autoLoginTouristWithUISuccessDelegate);

    // Lists: a JSON array of strings, each the JSON form of one record.
    public void fetchPaymentItemDetailsSuccess(string? payload) => Records(nameof(fetchPaymentItemDetailsSuccess), payload, fetchPaymentItemDetailsSuccessDelegate);
    /// <summary>
    /// This row, the next one and unconsumedItemUpdated read the same OrvixSDKPurchasedItem
    /// records; the slot alone tells the handler whether it got the unconsumed items, all items or
    /// an update.
    /// </summary>
    public void fetchUnconsumedPurchasedItems(string? payload) => Records(nameof(fetchUnconsumedPurchasedItems), payload, fetchUnconsumedPurchasedItemSuccessDelegate);
    public void fetchAllPurchasedItems(string? payload) => Records(nameof(fetchAllPurchasedItems), payload, fetchAllPurchasedItemSuccessDelegate);
    public void unconsumedItemUpdated(string? payload) => Records(nameof(unconsumedItemUpdated), payload, unconsumedItemUpdatedListenerDelegate);
    /// <summary>
    /// Subscriptions are read as OrvixSDKSubscriptionItem, in this row and the next, so their
    /// handlers cannot share a slot type with purchased items.
    /// </summary>
    public void subscriptionItemUpdated(string? payload) => Records(nameof(subscriptionItemUpdated), payload, subscriptionItemUpdatedDelegate);
    public void fetchAllPurchasedSubscriptionItems(string? payload) => Records(nameof(fetchAllPurchasedSubscriptionItems), payload, fetchAllPurchasedSubscriptionItemsSuccessDelegate);

    // Failures: the payload is an error's JSON form. Three are read only when someone waits for them.
    public void isShowAdFailed(string? payload) => Record(nameof(isShowAdFailed), payload, isShowAdFailureDelegate);
    /// <summary>
    /// For the rows that use Record, an unreadable error goes to Refuse and the failure slot is not
    /// called from here, so a caller waiting on that slot does not learn of the failure through it.
    /// </summary>
    public void sdkLoginFailed(string? payload) => Record(nameof(sdkLoginFailed), payload, loginFailedDelegate);
    /// <summary>
    /// The structured counterpart of sdkRealNameStartOnFailed; each message calls its own slot and
    /// leaves the other alone.
    /// </summary>
    public void sdkRealNameStartOnFailedError(string? payload) => Record(nameof(sdkRealNameStartOnFailedError), payload, realNameUIFailedErrorDelegate);
    public void sdkLogoutFailed(string? payload) => Record(nameof(sdkLogoutFailed), payload, logoutFailedDelegate);
    public void sdkLoginDeviceFailed(string? payload) => Record(nameof(sdkLoginDeviceFailed), payload, loginDeviceFailedDelegate);
    public void reLoginFlowFailed(string? payload) => Record(nameof(reLoginFlowFailed), payload, reLoginFlowFailedDelegate);
    public void sdkLoginWeChatFailed(string? payload) => Record(nameof(sdkLoginWeChatFailed), payload, loginWeChatFailedDelegate);
    public void fetchMobileAuthCodeFailed(string? payload) => Record(nameof(fetchMobileAuthCodeFailed), payload, fetchMobileAuthCodeFailedDelegate);
    public void sdkLoginMobileFailed(string? payload) => Record(nameof(sdkLoginMobileFailed), payload, loginMobileFailedDelegate);
    public void sdkLoginUIFailed(string? payload) => Record(nameof(sdkLoginUIFailed), payload, loginUIFailedDelegate);
    public void fetchEmailAuthCodeFailed(string? payload) => Record(nameof(fetchEmailAuthCodeFailed), payload, fetchEmailAuthCodeFailedDelegate);
    public void sdkLoginEmailFailed(string? payload) => Record(nameof(sdkLoginEmailFailed), payload, loginEmailFailedDelegate);
    public void sdkLoginVisitorFailed(string? payload) => Record(nameof(sdkLoginVisitorFailed), payload, loginVisitorFailedDelegate);
    public void autoLoginTouristFailed(string? payload) => Record(nameof(autoLoginTouristFailed), payload, autoLoginTouristWithUIFailedDelegate);
    public void resetPasswordWithEmailFailed(string? payload) => Record(nameof(resetPasswordWithEmailFailed), payload, resetPasswordWithEmailFailedDelegate);
    public void verifySessionTokenFailed(string? payload) => Record(nameof(verifySessionTokenFailed), payload, verifySessionTokenFailedDelegate);
    public void createInviteCodeFailed(string? payload) => Record(nameof(createInviteCodeFailed), payload, createInviteCodeFailedDelegate);
    public void fetchInviteeListFailed(string? payload) => Record(nameof(fetchInviteeListFailed), payload, fetchInviteeListFailedDelegate);
    public void uploadInviteCodeFailed(string? payload) => Record(nameof(uploadInviteCodeFailed), payload, uploadInviteCodeFailedDelegate);
    public void fetchIdCardInfoFailed(string? payload) => Record(nameof(fetchIdCardInfoFailed), payload, fetchIdCardInfoFailedDelegate);
    public void verifyIdCardFailed(string? payload) => Record(nameof(verifyIdCardFailed), payload, verifyIdCardFailedDelegate);
    public void fetchPaidAmountFailed(string? payload) => Record(nameof(fetchPaidAmountFailed), payload, fetchPaidAmountFailedDelegate);
    public void queryRealnameInfoFailed(string? payload) => Record(nameof(queryRealnameInfoFailed), payload, queryRealnameInfoFailedDelegate);
    public void realnameAuthenticationFailed(string? payload) => Record(nameof(realnameAuthenticationFailed), payload, realnameAuthenticationFailedDelegate);
    public void fetchPaidAmountMonthlyFailed(string? payload) => Record(nameof(fetchPaidAmountMonthlyFailed), payload, fetchPaidAmountMonthlyFailedDelegate);
    /// <summary>
    /// This name and the next three end in SuccessFailed, while the mobile and Google rows end in
    /// Failed. All six report a failed link and read an error.
    /// </summary>
    public void sdkLinkGameCenterSuccessFailed(string? payload) => Record(nameof(sdkLinkGameCenterSuccessFailed), payload, linkWithGameCenterFailedDelegate);
    public void sdkLinkFacebookSuccessFailed(string? payload) => Record(nameof(sdkLinkFacebookSuccessFailed), payload, linkWithFacebookFailedDelegate);
    public void sdkLinkWeChatSuccessFailed(string? payload) => Record(nameof(sdkLinkWeChatSuccessFailed), payload, linkWithWeChatFailedDelegate);
    public void sdkLinkEmailSuccessFailed(string? payload) => Record(nameof(sdkLinkEmailSuccessFailed), payload, linkWithEmailFailedDelegate);
    public void sdkLinkMobileFailed(string? payload) => Record(nameof(sdkLinkMobileFailed), payload, linkWithMobileFailedDelegate);
    public void sdkLinkGoogleFailed(string? payload) => Record(nameof(sdkLinkGoogleFailed), payload, linkWithGoogleFailedDelegate);
    public void fetchPaymentItemDetailsFailed(string? payload) => Record(nameof(fetchPaymentItemDetailsFailed), payload, fetchPaymentItemDetailsFailedDelegate);
    public void restoreSubscriptionFailed(string? payload) => Record(nameof(restoreSubscriptionFailed), payload, restoreSubscriptionFailedDelegate);
    public void pushInitFailed(string? payload) => Record(nameof(pushInitFailed), payload, pushInitFailedDelegate);
    public void bindAccountsFailed(string? payload) => Record(nameof(bindAccountsFailed), payload, bindAccountsFailedDelegate);
    public void fetchRankingFailed(string? payload) => Record(nameof(fetchRankingFailed), payload, fetchRankingFailedDelegate);
    public void saveCloudCacheFailed(string? payload) => Record(nameof(saveCloudCacheFailed), payload, saveCloudCacheFailedDelegate);
    public void getCloudCacheFailed(string? payload) => Record(nameof(getCloudCacheFailed), payload, getCloudCacheFailedDelegate);
    /// <summary>
    /// The slot ends in Fail, not Failed.
    /// </summary>
    public void getRedeemFailed(string? payload) => Record(nameof(getRedeemFailed), payload, getRedeemFailDelegate);
    /// <summary>
    /// From here on several slots end in Failure although their callbacks end in Failed, so a
    /// slot's name cannot be derived from the callback's.
    /// </summary>
    public void appshareFailed(string? payload) => Record(nameof(appshareFailed), payload, appshareFailureDelegate);
    public void fetchInviteBonusFailed(string? payload) => Record(nameof(fetchInviteBonusFailed), payload, fetchInviteBonusListFailureDelegate);
    public void acceptInviteBonusFailed(string? payload) => Record(nameof(acceptInviteBonusFailed), payload, acceptInviteBonusFailureDelegate);
    public void fetchIPv4InfoFailed(string? payload) => Record(nameof(fetchIPv4InfoFailed), payload, fetchIPv4InfoFailureDelegate);
    public void uploadCharacterInfoFailed(string? payload) => Record(nameof(uploadCharacterInfoFailed), payload, uploadCharacterInfoFailureDelegate);
    /// <summary>
    /// This row and the two below skip the payload when their slot is empty, so a bad error text is
    /// reported only if a handler is set.
    /// </summary>
    public void consumePurchaseFailed(string? payload) => RecordIfFilled(nameof(consumePurchaseFailed), payload, consumePurchaseFailedDelegate);
    public void getCompleteSurveyListFailed(string? payload) => RecordIfFilled(nameof(getCompleteSurveyListFailed), payload, getSurveyCompleteListFailedDelegate);
    public void getUserRegionFailed(string? payload) => RecordIfFilled(nameof(getUserRegionFailed), payload, getUserRegionFailedDelegate);

    /// <summary>
    /// A null payload becomes an empty string, so a handler always gets a string and cannot tell a
    /// missing payload from an empty one.
    /// </summary>
    private static void Text(string callback, string? payload, Action<string>? slot) => Deliver(callback, slot, payload ?? "");

    /// <summary>
    /// Reads before looking at the slot: an unreadable payload is refused even when nobody waits
    /// for the result. T comes from the slot's type at the call.
    /// </summary>
    private static void Record<T>(string callback, string? payload, Action<T>? slot) where T : class
    {
        // The record reaches Deliver only when the reader succeeds; otherwise problem holds the
        // reason, and the handler is not given a partial or null record.
        if (OrvixPayload.TryRecord<T>(payload, out var record, out var problem)) Deliver(callback, slot, record);
        else Refuse(callback, problem);
    }

    /// <summary>
    /// Puts a slot test in front of Record, for callbacks whose payload matters only to a waiting
    /// handler. Once the slot is filled it behaves exactly as Record does, refusal included.
    /// </summary>
    private static void RecordIfFilled<T>(string callback, string? payload, Action<T>? slot) where T : class
    {
        // The slot was read once, when the row passed it in, so the delegate tested here is the
        // same one that Record delivers to.
        if (slot is not null) Record(callback, payload, slot);
    }

    /// <summary>
    /// The payload is nested JSON: an outer array whose elements are strings, each to be parsed
    /// again. An array of two such strings gives a list of two records, handed over in a single
    /// call and not item by item.
    /// </summary>
    private static void Records<T>(string callback, string? payload, Action<List<T>>? slot) where T : class
    {
        // As in Record, parsing comes first and does not depend on the slot. When the reader
        // reports failure, no list is delivered at all.
        if (OrvixPayload.TryRecordList<T>(payload, out var list, out var problem)) Deliver(callback, slot, list);
        else Refuse(callback, problem);
    }

    /// <summary>Logs the first prefix, reads the token, logs the second prefix with the linked account count and the account ID.</summary>
    private static void Login(string callback, string? payload, string? firstPrefix, string? secondPrefix, Action<LoginSuccessResult>? slot)
    {
        // Written before the token is read, so the log shows that the login message arrived even
        // if its payload is then refused.
        if (firstPrefix is not null) EngineLog.Info(firstPrefix);
        // The record type is spelled out because the slot takes a LoginSuccessResult, which wraps
        // the token, so it cannot be inferred as in the other rows.
        if (!OrvixPayload.TryRecord<OrvixSdkAccessToken>(payload, out var token, out var problem))
        {
            // Only the callback name and the reader's reason are passed on, not the payload, which
            // would carry the token. The return keeps the lines below from using a token that was
            // not read.
            Refuse(callback, problem);
            return;
        }
        // This one prefix governs both lines below: without it neither the count nor the account
        // ID is logged.
        if (secondPrefix is not null)
        {
            // A token without linkedAccount, or with no accounts list in it, counts as 0. The
            // parentheses are needed because + binds tighter than ??, and the invariant culture
            // keeps the number's form independent of the device's language.
            EngineLog.Info(secondPrefix + (token.linkedAccount?.accounts?.Count ?? 0).ToString(CultureInfo.InvariantCulture));
            // A missing account ID is logged as an empty line, so the number of lines per login
            // stays the same.
            EngineLog.Info(token.accountID ?? "");
        }
        // Comes last, so the log lines above precede anything the handler does. The token is
        // wrapped in a new result for each message.
        Deliver(callback, slot, new LoginSuccessResult(token));
    }
}
