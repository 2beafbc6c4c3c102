/*
 * Covers community links, rating, customer service, surveys, ranking and cloud saves, all through
 * the plugin class. Methods that return bool or string get their value straight from the Java
 * call. Those with delegates store them in the callback manager first and return before the answer
 * is known. Listener registrations work the same way, but their delegates wait for events instead
 * of one reply.
 */
using M = OrvixNS.OrvixCallbackManager;

namespace OrvixNS;

// Social groups, rating, customer service, surveys, ranking and cloud save.
public partial class OrvixAndroid
{
    public override void jumpSocialApp(string? jumpType) => Call(P, "jumpSocialApp", jumpType);
    public override string? getGroupQRCode() => CallString(P, "getGroupQRCode");
    public override bool openJoinChatGroup() => CallBool(P, "openJoinChatGroup");
    public override bool openJoinWhatsappChatting() => CallBool(P, "openJoinWhatsappChatting");
    public override bool openRatingView() => CallBool(P, "openRatingView");
    /// <summary>
    /// The Java method is "openRating", not "openRate", and it is separate from "openRatingView"
    /// above.
    /// </summary>
    public override bool openRate() => CallBool(P, "openRating");
    /// <summary>
    /// A null shop is still passed as one null argument, so openRate(null) is not the same Java
    /// call as openRate(), which passes none.
    /// </summary>
    public override bool openRate(string? shop) => CallBool(P, "openRating", shop);
    public override void launchCustomer() => Call(P, "launchCustomer");
    public override void launchCustomerWithTransitPage(string? pageType, string? email) => Call(P, "launchCustomerWithTransitPage", pageType, email);

    public override void setCustomerUnreadMessageListener(Action<Dictionary<string, int>>? unreadMessageUpdatedListener)
    {
        // Registration goes through a method of the manager instead of a plain slot assignment,
        // but still comes before the native call.
        M.setUnreadMessageUpdatedListenerDelegate(unreadMessageUpdatedListener);
        Call(P, "setCustomerUnreadMessageListener");
    }

    public override void setOnQuestionnaireListener(Action<SurveyInfo>? start, Action? end)
    {
        (M.questionnaireStartDelegate, M.questionnaireEndDelegate) = (start, end);
        Call(P, "setOnQuestionnaireListener");
    }

    public override bool openQuestionnairePage() => CallBool(P, "openQuestionnairePage");

    public override void getCompleteSurveyList(Action<List<SurveyCompleteInfo>>? successCallback, Action<OrvixSDKError>? failedCallback)
    {
        (M.getSurveyCompleteListSuccessDelegate, M.getSurveyCompleteListFailedDelegate) = (successCallback, failedCallback);
        Call(P, "getCompleteSurveyList");
    }

    public override void fetchRanking(string? uid, int page, int size, Action<OrvixSDKRanking>? success, Action<OrvixSDKError>? failure)
    {
        (M.fetchRankingSuccessDelegate, M.fetchRankingFailedDelegate) = (success, failure);
        // Page and size are forwarded as given; no range is checked here.
        Call(P, "fetchRanking", uid, page, size);
    }

    public override void saveCloudCache(string? uid, long version, string? data, Action? success, Action<OrvixSDKError>? failed)
    {
        (M.saveCloudCacheSuccessDelegate, M.saveCloudCacheFailedDelegate) = (success, failed);
        // The Java side speaks of a cloud file, not a cache. The version is passed through without
        // being compared with a saved one.
        Call(P, "saveCloudFile", uid, version, data);
    }

    public override void getCloudCache(string? uid, Action<OrvixSDKCloudCache>? success, Action<OrvixSDKError>? failed)
    {
        (M.getCloudCacheSuccessDelegate, M.getCloudCacheFailedDelegate) = (success, failed);
        // Must keep naming the Java counterpart of "saveCloudFile"; the uid selects whose save is
        // asked for.
        Call(P, "getCloudFile", uid);
    }
}
