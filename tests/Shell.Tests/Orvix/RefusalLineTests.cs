/*
 * Feeds malformed payloads directly to the callback methods and compares the single error line
 * word for word. The rows cover missing content, wrong JSON kinds, bad members and bad list
 * elements.
 */
namespace Shell.Tests.Orvix;

/// <summary>A refused payload's one error line says what was wrong with it, in words that never quote it.</summary>
public class RefusalLineTests
{
    /// <summary>
    /// Purchased items arrive as an array of strings that each hold JSON themselves, hence the
    /// double escaping. In the row with "five" the line gives the path $.domainCode but not the
    /// value.
    /// </summary>
    [Theory]
    [InlineData("sdkLoginFailed", "", "it holds no OrvixSDKError")]
    [InlineData("sdkLoginFailed", "[1]", "it is not the JSON form of OrvixSDKError (at $)")]
    [InlineData("sdkLoginFailed", "{\"domainCode\":\"five\"}", "it is not the JSON form of OrvixSDKError (at $.domainCode)")]
    [InlineData("fetchAllPurchasedItems", "{}", "it is not a JSON array")]
    [InlineData("fetchAllPurchasedItems", "[1]", "an element is not the text of OrvixSDKPurchasedItem")]
    [InlineData("fetchAllPurchasedItems", "[\"{\\\"purchaseTimeMS\\\":\\\"soon\\\"}\"]", "an element: it is not the JSON form of OrvixSDKPurchasedItem (at $.purchaseTimeMS)")]
    [InlineData("fetchInviteeListSuccess", "{}", "it is not a JSON array")]
    [InlineData("unreadMessageUpdated", "[1]", "it is not a JSON object")]
    [InlineData("inGameOnlineParams", "{\"a\":1}", "a member's value is not accepted")]
    [InlineData("rewardedVideoDidAppear", "{\"adInfo\":{}}", "it has no member \"gameEntry\"")]
    [InlineData("rewardedVideoDidAppear", "{\"gameEntry\":\"e\"}", "it has no member \"adInfo\"")]
    public void A_refused_payload_names_its_problem(string callback, string payload, string problem)
    {
        using var harness = new CallbackHarness();

        harness.Call(callback, payload);

        // Single also fails when a refusal logs a second error, so each payload must yield exactly
        // one.
        Assert.Equal($"OrvixCallbackManager.{callback}: payload refused, {problem}", Assert.Single(harness.Errors));
    }
}
