/*
 * Holds the class-wide delegates and ad listeners through which the native side's answers reach
 * the game. The callback methods of the same class read a field when their message arrives and
 * hand it to their shape's reader, so whoever wants an answer must have filled the field by then.
 * A field's type is part of the contract: for records and lists it also decides what the JSON
 * payload is parsed into. Success and failure of one operation sit in separate fields, and since a
 * plain assignment replaces the earlier delegate, a second call of the same operation takes over
 * the answers still pending for the first.
 */
namespace OrvixNS;

// The result slots. Each bridge operation writes its caller's delegates here before it calls the native side,
// overwriting what an earlier call left; nothing clears them, so an answer goes to whatever the slot holds when
// its message arrives. They are class-wide and outlive any one manager component.
public partial class OrvixCallbackManager
{
    // Plain text results, delivered as the native side sent them.
    public static Action<string>? isShowAdSuccessDelegate;
    /// <summary>
    /// Handlers of this group get an empty string, not null, when the native side sends no payload.
    /// </summary>
    public static Action<string>? showGuidPageViewSuccessDelegate;
    public static Action<string>? showRealNameViewSuccessDelegate;
    /// <summary>
    /// Although these are failures, this slot and realNameUIFailedDelegate get raw text; the error
    /// record for the second goes to realNameUIFailedErrorDelegate.
    /// </summary>
    public static Action<string>? showRealNameViewFailedDelegate;
    public static Action<string>? realNameUISuccessDelegate;
    public static Action<string>? realNameUIFailedDelegate;
    public static Action<string>? userVerifyDelegate;
    public static Action<string>? logoutSuccessDelegate;
    public static Action<string>? resetPasswordWithEmailSuccessDelegate;
    public static Action<string>? createInviteCodeSuccessDelegate;
    public static Action<string>? uploadInviteCodeSuccessDelegate;
    public static Action<string>? verifyIdCardSuccessDelegate;
    /// <summary>
    /// The amount arrives as text, so the handler has to parse it; the monthly figure comes as a
    /// record in fetchPaidAmountMonthlySuccessDelegate.
    /// </summary>
    public static Action<string>? fetchPaidAmountSuccessDelegate;
    public static Action<string>? pushInitSuccessDelegate;
    public static Action<string>? bindAccountsSuccessDelegate;
    public static Action<string>? getRedeemSuccessDelegate;
    public static Action<string>? pushDidClickDelegate;
    public static Action<string>? pushReceiveMessageDelegate;
    public static Action<string>? consumePurchaseSuccessDelegate;
    public static Action<string>? getUserRegionSuccessDelegate;

    // Completions without a result.
    public static Action? linkAccountViewSuccessDelegate;
    /// <summary>
    /// Nothing from the payload is passed on in this group, so a handler learns only that the
    /// message came.
    /// </summary>
    public static Action? deleteAccountSuccessDelegate;
    public static Action? restoreSubscriptionSuccessDelegate;
    public static Action? saveCloudCacheSuccessDelegate;
    public static Action? packageUpdatedSuccessDelegate;
    /// <summary>
    /// Finish and cancel each have a slot; filling just one leaves the other outcome unheard.
    /// </summary>
    public static Action? finishRequestPermissionDelegate;
    public static Action? cancelRequestPermissionDelegate;
    public static Action? appshareSuccessDelegate;
    public static Action? acceptInviteBonusSuccessDelegate;
    public static Action? uploadCharacterInfoSuccessDelegate;
    public static Action? questionnaireEndDelegate;

    // Completions with a result marker.
    public static Action<InitSuccessResult>? initSuccessDelegate;
    /// <summary>
    /// Mobile and email codes share one result type, so only the slot tells the two apart.
    /// </summary>
    public static Action<FetchSuccessResult>? fetchMobileAuthCodeSuccessDelegate;
    public static Action<FetchSuccessResult>? fetchEmailAuthCodeSuccessDelegate;
    public static Action<VerifySuccessResult>? verifySessionTokenSuccessDelegate;
    /// <summary>
    /// From here each link has its own marker type, and the compiler rejects a handler put in the
    /// wrong slot.
    /// </summary>
    public static Action<OrvixSDKLinkWithGameCenterResult>? linkWithGameCenterSuccessDelegate;
    public static Action<OrvixSDKLinkWithFacebookResult>? linkWithFacebookSuccessDelegate;
    public static Action<OrvixSDKLinkWithWeChatResult>? linkWithWeChatSuccessDelegate;
    public static Action<OrvixSDKLinkWithEmailResult>? linkWithEmailSuccessDelegate;
    public static Action<OrvixSDKLinkWithMobileResult>? linkWithMobileSuccessDelegate;
    public static Action<OrvixSDKLinkWithGoogleResult>? linkWithGoogleSuccessDelegate;

    // One record each.
    public static Action<OrvixSdkAccessToken>? switchAccountSuccessDelegate;
    public static Action<OrvixSDKIdCardInfo>? fetchIdCardInfoSuccessDelegate;
    /// <summary>
    /// Filled by a query and, in the next slot, by an authentication; both hand over the same
    /// record type.
    /// </summary>
    public static Action<OrvixSDKRealnameInfo>? queryRealnameInfoSuccessDelegate;
    public static Action<OrvixSDKRealnameInfo>? realnameAuthenticationSuccessDelegate;
    public static Action<OrvixSDKRealnamePaidAmountInfo>? fetchPaidAmountMonthlySuccessDelegate;
    public static Action<OrvixSDKRanking>? fetchRankingSuccessDelegate;
    public static Action<OrvixSDKCloudCache>? getCloudCacheSuccessDelegate;
    public static Action<OrvixIPv4Info>? fetchIPv4InfoSuccessDelegate;
    /// <summary>
    /// Also decides whether the message is read: while this is null, questionnaireStart leaves its
    /// payload unparsed.
    /// </summary>
    public static Action<SurveyInfo>? questionnaireStartDelegate;
    public static Action<OrvixSDKPaymentInfo>? paymentProcessingWithPaymentInfoDelegate;
    // Logins, each delivering the new access token.
    public static Action<LoginSuccessResult>? loginSuccessDelegate;
    /// <summary>
    /// The login slots get the token wrapped in a LoginSuccessResult, whereas
    /// switchAccountSuccessDelegate gets the bare OrvixSdkAccessToken.
    /// </summary>
    public static Action<LoginSuccessResult>? loginDeviceSuccessDelegate;
    public static Action<LoginSuccessResult>? reLoginFlowSuccessDelegate;
    public static Action<LoginSuccessResult>? loginWeChatSuccessDelegate;
    public static Action<LoginSuccessResult>? loginMobileSuccessDelegate;
    public static Action<LoginSuccessResult>? loginUISuccessDelegate;
    public static Action<LoginSuccessResult>? loginEmailSuccessDelegate;
    public static Action<LoginSuccessResult>? loginVisitorSuccessDelegate;
    /// <summary>
    /// Read by autoLoginTouristSuccess, the login that writes no log lines of its own.
    /// </summary>
    public static Action<LoginSuccessResult>? autoLoginTouristWithUISuccessDelegate;

    // Lists of records.
    public static Action<List<OrvixSDKPaymentItemDetails>>? fetchPaymentItemDetailsSuccessDelegate;
    /// <summary>
    /// The three purchased item slots take the same list type, so one handler could serve them all
    /// but would not know which message called it.
    /// </summary>
    public static Action<List<OrvixSDKPurchasedItem>>? fetchUnconsumedPurchasedItemSuccessDelegate;
    public static Action<List<OrvixSDKPurchasedItem>>? fetchAllPurchasedItemSuccessDelegate;
    /// <summary>
    /// Called by unconsumedItemUpdated with a whole list in one call, not once per item.
    /// </summary>
    public static Action<List<OrvixSDKPurchasedItem>>? unconsumedItemUpdatedListenerDelegate;
    public static Action<List<OrvixSDKSubscriptionItem>>? subscriptionItemUpdatedDelegate;
    public static Action<List<OrvixSDKSubscriptionItem>>? fetchAllPurchasedSubscriptionItemsSuccessDelegate;

    // Failures. The two unconsumed and all purchased item failure slots are written by the bridge but no message reads them.
    public static Action<OrvixSDKError>? isShowAdFailureDelegate;
    /// <summary>
    /// A failure handler here gets an error that was read successfully; an unreadable payload is
    /// refused and the handler is not called with null.
    /// </summary>
    public static Action<OrvixSDKError>? loginFailedDelegate;
    /// <summary>
    /// The record form of the real name failure, filled independently of the text slot
    /// realNameUIFailedDelegate.
    /// </summary>
    public static Action<OrvixSDKError>? realNameUIFailedErrorDelegate;
    public static Action<OrvixSDKError>? logoutFailedDelegate;
    public static Action<OrvixSDKError>? loginDeviceFailedDelegate;
    public static Action<OrvixSDKError>? reLoginFlowFailedDelegate;
    public static Action<OrvixSDKError>? loginWeChatFailedDelegate;
    public static Action<OrvixSDKError>? fetchMobileAuthCodeFailedDelegate;
    public static Action<OrvixSDKError>? loginMobileFailedDelegate;
    public static Action<OrvixSDKError>? loginUIFailedDelegate;
    public static Action<OrvixSDKError>? fetchEmailAuthCodeFailedDelegate;
    public static Action<OrvixSDKError>? loginEmailFailedDelegate;
    public static Action<OrvixSDKError>? loginVisitorFailedDelegate;
    public static Action<OrvixSDKError>? autoLoginTouristWithUIFailedDelegate;
    public static Action<OrvixSDKError>? resetPasswordWithEmailFailedDelegate;
    public static Action<OrvixSDKError>? verifySessionTokenFailedDelegate;
    public static Action<OrvixSDKError>? createInviteCodeFailedDelegate;
    public static Action<OrvixSDKError>? fetchInviteeListFailedDelegate;
    public static Action<OrvixSDKError>? uploadInviteCodeFailedDelegate;
    public static Action<OrvixSDKError>? fetchIdCardInfoFailedDelegate;
    public static Action<OrvixSDKError>? verifyIdCardFailedDelegate;
    public static Action<OrvixSDKError>? fetchPaidAmountFailedDelegate;
    public static Action<OrvixSDKError>? queryRealnameInfoFailedDelegate;
    public static Action<OrvixSDKError>? realnameAuthenticationFailedDelegate;
    public static Action<OrvixSDKError>? fetchPaidAmountMonthlyFailedDelegate;
    public static Action<OrvixSDKError>? linkWithGameCenterFailedDelegate;
    public static Action<OrvixSDKError>? linkWithFacebookFailedDelegate;
    public static Action<OrvixSDKError>? linkWithWeChatFailedDelegate;
    public static Action<OrvixSDKError>? linkWithEmailFailedDelegate;
    public static Action<OrvixSDKError>? linkWithMobileFailedDelegate;
    public static Action<OrvixSDKError>? linkWithGoogleFailedDelegate;
    public static Action<OrvixSDKError>? fetchPaymentItemDetailsFailedDelegate;
    public static Action<OrvixSDKError>? restoreSubscriptionFailedDelegate;
    public static Action<OrvixSDKError>? pushInitFailedDelegate;
    public static Action<OrvixSDKError>? bindAccountsFailedDelegate;
    public static Action<OrvixSDKError>? fetchRankingFailedDelegate;
    public static Action<OrvixSDKError>? saveCloudCacheFailedDelegate;
    public static Action<OrvixSDKError>? getCloudCacheFailedDelegate;
    public static Action<OrvixSDKError>? getRedeemFailDelegate;
    /// <summary>
    /// Names in this group end in Failed, Fail or Failure without a difference in meaning: all take
    /// one OrvixSDKError.
    /// </summary>
    public static Action<OrvixSDKError>? appshareFailureDelegate;
    public static Action<OrvixSDKError>? fetchInviteBonusListFailureDelegate;
    public static Action<OrvixSDKError>? acceptInviteBonusFailureDelegate;
    public static Action<OrvixSDKError>? fetchIPv4InfoFailureDelegate;
    public static Action<OrvixSDKError>? uploadCharacterInfoFailureDelegate;
    /// <summary>
    /// While this slot or one of the next two is null, its message is ignored without being parsed,
    /// so even a malformed error leaves no report.
    /// </summary>
    public static Action<OrvixSDKError>? consumePurchaseFailedDelegate;
    public static Action<OrvixSDKError>? getSurveyCompleteListFailedDelegate;
    public static Action<OrvixSDKError>? getUserRegionFailedDelegate;
    public static Action<OrvixSDKError>? fetchUnconsumedPurchasedItemFailedDelegate;
    public static Action<OrvixSDKError>? fetchAllPurchasedItemFailedDelegate;

    // Callbacks with their own rules. The initialisation failure is delivered even when no error could be read,
    // so that the boot learns that the SDK failed; the invitee list is null when the payload is not a list.
    public static Action<OrvixSDKError?>? initFailedDelegate;
    public static Action<string>? callbackTypeDelegate;
    /// <summary>
    /// Takes the payment together with its error, so a handler can tell which payment failed;
    /// paymentProcessingWithPaymentInfoDelegate gets the payment alone.
    /// </summary>
    public static Action<OrvixSDKPaymentInfo, OrvixSDKError>? paymentFailedWithPaymentInfoDelegate;
    /// <summary>
    /// Both the list and its elements may be null, and the elements are untyped, so a handler has
    /// to test the list first and then each element before using it.
    /// </summary>
    public static Action<List<object?>?>? fetchInviteeListSuccessDelegate;
    /// <summary>
    /// Unlike the invitee list above, this list and the survey list below are typed and declared
    /// non-null.
    /// </summary>
    public static Action<List<OrvixInviteBonusCategory>>? fetchInviteBonusListSuccessDelegate;
    public static Action<List<SurveyCompleteInfo>>? getSurveyCompleteListSuccessDelegate;
    public static Action<bool>? loggedConfigShowDelegate;

    // Ad listeners, objects of the game called for every ad event.
    public static OrvixRewardedVideoListener? rewardedVideoListener;
    /// <summary>
    /// Gets the entry, which may be null, and the ad info for each interstitial event; while it is
    /// null those messages are dropped unread.
    /// </summary>
    public static OrvixInterstitialAdListener? interstitialAdListener;
    /// <summary>
    /// Gets the entry name alone, without ad info, and an empty string where the native side sent
    /// none.
    /// </summary>
    public static OrvixNativeAdListener? nativeAdListener;
}
