using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Stormkins.Engine.Logging;

namespace OrvixNS;

// The callbacks with rules of their own.
public partial class OrvixCallbackManager
{
    /// <summary>
    /// Delivered even without a readable error (then null): the boot waits for the SDK's initialisation to end
    /// either way, and an unreadable failure is still a failure.
    /// </summary>
    public void sdkInitFailed(string? payload)
    {
        if (OrvixPayload.TryRecord<OrvixSDKError>(payload, out var error, out var problem))
        {
            EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "sdkInitFailed1: {0}", error.clientMessage));
            EngineLog.Info(error.clientMessage ?? "");
        }
        else
        {
            Refuse(nameof(sdkInitFailed), problem);
            EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "sdkInitFailed2: {0}", "error null"));
        }
        if (initFailedDelegate is null)
        {
            EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "sdkInitFailed4: {0}", "callback null"));
            return;
        }
        EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "sdkInitFailed3: {0}", "will callback"));
        Deliver(nameof(sdkInitFailed), initFailedDelegate, error);
    }

    /// <summary>A UI event of the native side ("GuidAgree", "LoginSuccess", ...), handed on as it came.</summary>
    public void UIListener(string? payload)
    {
        EngineLog.Info("UIListener:" + payload);
        Deliver(nameof(UIListener), callbackTypeDelegate, payload ?? "");
    }

    /// <summary>The native side's channel into the game's log.</summary>
    public void sdkLog(string? payload) => EngineLog.Info(payload ?? "");

    /// <summary>An object whose two members are strings holding the error's and the payment's JSON forms.</summary>
    public void paymentFailed(string? payload)
    {
        if (OrvixPayload.TryObject(payload, out var members, out var problem)
            && TryRecordInMember(members, args_key_error, out OrvixSDKError? error, out problem)
            && TryRecordInMember(members, args_key_paymentInfo, out OrvixSDKPaymentInfo? paymentInfo, out problem))
            Deliver(nameof(paymentFailed), paymentFailedWithPaymentInfoDelegate, paymentInfo, error);
        else
            Refuse(nameof(paymentFailed), problem);
    }

    private static bool TryRecordInMember<T>(Dictionary<string, object?> members, string key, [NotNullWhen(true)] out T? record, out string problem) where T : class
    {
        record = null;
        if (!OrvixPayload.TryMember(members, key, out var value, out problem)) return false;
        if (value is not string text)
        {
            problem = $"its member \"{key}\" is not a text";
            return false;
        }
        if (OrvixPayload.TryRecord(text, out record, out problem)) return true;
        problem = $"its member \"{key}\": {problem}";
        return false;
    }

    /// <summary>The invitees as generic values; null when the payload is not a JSON array.</summary>
    public void fetchInviteeListSuccess(string? payload)
    {
        if (!OrvixPayload.TryArray(payload, out var invitees, out var problem)) Refuse(nameof(fetchInviteeListSuccess), problem);
        Deliver(nameof(fetchInviteeListSuccess), fetchInviteeListSuccessDelegate, invitees);
    }

    /// <summary>
    /// An array of category objects ("total", "category", "bonusList" of bonus objects); a payload that is not
    /// an array gives an empty list, a category of the wrong shape refuses the whole payload.
    /// </summary>
    public void fetchInviteBonusSuccess(string? payload)
    {
        if (!OrvixPayload.TryArray(payload, out var elements, out _))
        {
            EngineLog.Info("invite bonus category list is null");
            elements = [];
        }
        var categories = new List<OrvixInviteBonusCategory>(elements.Count);
        foreach (var element in elements)
        {
            EngineLog.Info("invite bonus category foreach");
            if (!TryBonusCategory(element, out var category, out var problem))
            {
                Refuse(nameof(fetchInviteBonusSuccess), problem);
                return;
            }
            categories.Add(category);
        }
        Deliver(nameof(fetchInviteBonusSuccess), fetchInviteBonusListSuccessDelegate, categories);
    }

    private static bool TryBonusCategory(object? element, [NotNullWhen(true)] out OrvixInviteBonusCategory? category, out string problem)
    {
        category = null;
        if (element is not Dictionary<string, object?> members)
        {
            problem = "a category is not a JSON object";
            return false;
        }
        if (!OrvixPayload.TryMember(members, "total", out var total, out problem)
            || !OrvixPayload.TryMember(members, "category", out var name, out problem)
            || !OrvixPayload.TryMember(members, "bonusList", out var bonuses, out problem))
            return false;
        if (total is not long count) { problem = "a category's \"total\" is not an integer"; return false; }
        if (name is not (null or string)) { problem = "a category's \"category\" is not a text"; return false; }
        if (bonuses is not List<object?> bonusValues) { problem = "a category's \"bonusList\" is not an array"; return false; }
        var bonusList = new List<OrvixInviteBonus>(bonusValues.Count);
        foreach (var bonus in bonusValues)
        {
            if (bonus is not Dictionary<string, object?> || !OrvixPayload.TryRecordOf(bonus, out OrvixInviteBonus? read, out problem))
            {
                problem = "a bonus is not the JSON form of OrvixInviteBonus";
                return false;
            }
            bonusList.Add(read);
        }
        category = new OrvixInviteBonusCategory(count, bonusList, (string?)name);
        return true;
    }

    /// <summary>
    /// Read only when someone waits for it: a JSON array whose object elements each give a completed survey
    /// ("surveyId" and "answerId" must be there; a value that is not a text gives null); other elements are skipped.
    /// </summary>
    public void getCompleteSurveyListSuccess(string? payload)
    {
        if (getSurveyCompleteListSuccessDelegate is null) return;
        if (!OrvixPayload.TryArray(payload, out var elements, out var problem))
        {
            Refuse(nameof(getCompleteSurveyListSuccess), problem);
            return;
        }
        var surveys = new List<SurveyCompleteInfo>();
        foreach (var element in elements)
        {
            if (element is not Dictionary<string, object?> members) continue;
            if (!OrvixPayload.TryMember(members, "surveyId", out var surveyId, out problem)
                || !OrvixPayload.TryMember(members, "answerId", out var answerId, out problem))
            {
                Refuse(nameof(getCompleteSurveyListSuccess), problem);
                return;
            }
            surveys.Add(new SurveyCompleteInfo(surveyId as string, answerId as string));
        }
        Deliver(nameof(getCompleteSurveyListSuccess), getSurveyCompleteListSuccessDelegate, surveys);
    }

    public void showLoggedConfigEntry(string? payload) => Deliver(nameof(showLoggedConfigEntry), loggedConfigShowDelegate, true);

    public void hideLoggedConfigEntry(string? payload) => Deliver(nameof(hideLoggedConfigEntry), loggedConfigShowDelegate, false);
}
