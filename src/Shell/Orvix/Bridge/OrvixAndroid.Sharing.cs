/*
 * Handles invite codes, invite bonuses, campaign details and sharing to social apps. Invite
 * requests store their delegates in slots of their own and then call the plugin class. The share
 * methods differ only in the Java method name and the type of their data, so they all go through
 * Share, which uses one common pair of slots. The campaign getters are synchronous and turn the
 * returned JSON into a record through CampaignFrom.
 */
using Stormkins.Engine.Json;
using M = OrvixNS.OrvixCallbackManager;

namespace OrvixNS;

// Invitations and sharing.
public partial class OrvixAndroid
{
    public override void createInviteCode(Action<string>? success, Action<OrvixSDKError>? failed)
    {
        (M.createInviteCodeSuccessDelegate, M.createInviteCodeFailedDelegate) = (success, failed);
        Call(P, "createInviteCode");
    }

    /// <summary>
    /// By its type, the list handed to success may itself be null, and so may its elements;
    /// handlers have to check both.
    /// </summary>
    public override void fetchInviteeList(Action<List<object?>?>? success, Action<OrvixSDKError>? failed)
    {
        (M.fetchInviteeListSuccessDelegate, M.fetchInviteeListFailedDelegate) = (success, failed);
        Call(P, "fetchInviteeList");
    }

    public override void uploadInviteCode(string? code, Action<string>? success, Action<OrvixSDKError>? failed)
    {
        (M.uploadInviteCodeSuccessDelegate, M.uploadInviteCodeFailedDelegate) = (success, failed);
        Call(P, "uploadInviteCode", code);
    }

    /// <summary>
    /// The Java name has a capital C in "WeChat", unlike the C# one. Names are passed as plain
    /// strings, so the compiler cannot catch a wrong spelling.
    /// </summary>
    public override void openShareToWechat(string? entrance, OrvixWechatSharedData? sharedData, Action? success, Action<OrvixSDKError>? failure) =>
        Share("openShareToWeChat", entrance, sharedData, success, failure);

    public override void openShareToQQ(string? entrance, OrvixQQSharedData? sharedData, Action? success, Action<OrvixSDKError>? failure) =>
        Share("openShareToQQ", entrance, sharedData, success, failure);

    public override void openShareToWeibo(string? entrance, OrvixWeiboSharedData? sharedData, Action? success, Action<OrvixSDKError>? failure) =>
        Share("openShareToWeibo", entrance, sharedData, success, failure);

    public override void openShareToXHS(string? entrance, OrvixXHSSharedData? sharedData, Action? success, Action<OrvixSDKError>? failure) =>
        Share("openShareToXHS", entrance, sharedData, success, failure);

    /// <summary>
    /// This and the next two targets take the same data type, so only the method name tells the
    /// native side where to share.
    /// </summary>
    public override void openShareToFacebook(string? entrance, OrvixOverseaSahreData? sharedData, Action? success, Action<OrvixSDKError>? failure) =>
        Share("openShareToFacebook", entrance, sharedData, success, failure);

    public override void openShareToInstagram(string? entrance, OrvixOverseaSahreData? sharedData, Action? success, Action<OrvixSDKError>? failure) =>
        Share("openShareToInstagram", entrance, sharedData, success, failure);

    /// <summary>
    /// Because of the common slots, starting this share while another is unanswered replaces the
    /// other's handlers.
    /// </summary>
    public override void openShareToLine(string? entrance, OrvixOverseaSahreData? sharedData, Action? success, Action<OrvixSDKError>? failure) =>
        Share("openShareToLine", entrance, sharedData, success, failure);

    /// <summary>All shares answer through the same two slots; the record goes as its JSON form.</summary>
    private static void Share(string method, string? entrance, object? sharedData, Action? success, Action<OrvixSDKError>? failure)
    {
        (M.appshareSuccessDelegate, M.appshareFailureDelegate) = (success, failure);
        // Serialised before Call opens a class handle, so a failure here leaves no handle to
        // release.
        var json = JsonRecord.ToJson(sharedData);
        Call(P, method, entrance, json);
    }

    /// <summary>
    /// Java null gives a placeholder of type share with both numbers 0, whereas an empty text gives
    /// null. Callers therefore need a null check and must not take a non-null result as proof that
    /// a campaign exists.
    /// </summary>
    public override OrvixAppSharedCampaignInfo? getSharedCampaignInfo() =>
        CampaignFrom(CallString(P, "getSharedCampaignInfo"), OrvixAppSharedCampaignType.share);

    /// <summary>
    /// Follows the same path, but its placeholder carries the invite type.
    /// </summary>
    public override OrvixAppSharedCampaignInfo? getInvitedCampaignInfo() =>
        CampaignFrom(CallString(P, "getInvitedCampaignInfo"), OrvixAppSharedCampaignType.invite);

    /// <summary>The campaign the text holds; when the native side has none (Java null), an unnamed one of the asked type.</summary>
    private static OrvixAppSharedCampaignInfo? CampaignFrom(string? json, OrvixAppSharedCampaignType type) =>
        json is null ? new OrvixAppSharedCampaignInfo(type, "unkonwn", 0, 0) : RecordFrom<OrvixAppSharedCampaignInfo>(json);

    public override void fetchInviteBonusList(Action<List<OrvixInviteBonusCategory>>? success, Action<OrvixSDKError>? failure)
    {
        (M.fetchInviteBonusListSuccessDelegate, M.fetchInviteBonusListFailureDelegate) = (success, failure);
        Call(P, "fetchInviteBonusList");
    }

    public override void acceptInviteBonus(string? inviteId, string? pkey, Action? success, Action<OrvixSDKError>? failure)
    {
        (M.acceptInviteBonusSuccessDelegate, M.acceptInviteBonusFailureDelegate) = (success, failure);
        // The success delegate takes no value, so a handler that needs the invite id must capture
        // it itself.
        Call(P, "acceptInviteBonus", inviteId, pkey);
    }
}
