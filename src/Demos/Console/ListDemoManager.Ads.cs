/*
 * Builds the demo console's rows for ads, event logging, links to other apps, rating and a local
 * notification. AdRows yields the rows one by one, and nothing reaches the SDK until a row's
 * lambda runs. Rows that only announce a call and make it go through Show; the others have their
 * own lambda, because they log a returned answer, check something first or build arguments. What
 * happens to an ad after it is requested is not seen here but reported through the listeners set
 * in InstallListeners.
 */
using System.Globalization;

namespace OrvixNS;

public partial class ListDemoManager
{
    /// <summary>The ad place the ad rows ask for, and the native ad's.</summary>
    private const string AdEntry = "wheel", NativeAdEntry = "default";

    /// <summary>
    /// The smart, rewarded and interstitial rows share AdEntry, so a "has" row asks about the same
    /// place that the matching "show" row uses.
    /// </summary>
    private IEnumerable<DemoControlRow> AdRows()
    {
        // The SDK is asked while the log text is being built, so the line appears only once the
        // answer is known, with question and answer together.
        yield return B("hasSmartAd", () => Add("call hasSmartAd " + Text(Sdk.hasSmartAd(AdEntry))));
        // No check is made first: the call goes out even if hasSmartAd would say no. The rewarded
        // and interstitial "show" rows work the same way.
        yield return Show("showSmartAd", s => s.showSmartAd(AdEntry));
        yield return B("hasReward", () => Add("call hasRewardedVideo " + Text(Sdk.hasRewardedVideo(AdEntry))));
        yield return Show("showRewardVideoAd", s => s.showRewardVideoAd(AdEntry));
        yield return B("hasInterstitial", () => Add("call hasInterstitial " + Text(Sdk.hasInterstitial(AdEntry)) + " "));
        yield return Show("showInterstitialAd", s => s.showInterstitialAd(AdEntry));
        yield return B("show native when loaded", () =>
        {
            Add("call hasNativeAd ");
            // This row does check first, and logs a line instead of calling when no native ad is
            // ready. The check, the show and the close below must name the same entry, or the
            // close would not refer to the ad shown.
            if (Sdk.hasNativeAd(NativeAdEntry))
            {
                Add("call showNativeAd ");
                Sdk.showNativeAdFixed(NativeAdEntry, SDKNavtiveAdPosition.bottomCenter, 0);
            }
            else
            {
                Add("don't have native ad");
            }
        });
        yield return B("close native ad", () =>
        {
            Add("call closeNativeAd ");
            Sdk.closeNativeAd(NativeAdEntry);
        });
        yield return B("showBannerAd", () =>
        {
            Add("call showBannerAd ");
            Sdk.showBanner(BannerADPosition.bottomCenter);
        });
        yield return B("dissmisBannerAd", () =>
        {
            Add("call dismissBannerAd ");
            Sdk.dismissBanner();
        });
        yield return B("logCustomAFEvent", () =>
        {
            Add("call logCustomAFEvent");
            // The values are typed as object so that a number can travel beside texts: af_quantity
            // is the int 1, while af_content_id is the text "1001".
            Sdk.logCustomAFEvent("testLogCustomAFEvent", new Dictionary<string, object?>
            {
                ["af_content_type"] = "consume", ["af_content_id"] = "1001", ["af_quantity"] = 1,
            });
        });
        yield return B("testLog", () =>
        {
            Add("call testLog ");
            Sdk.testLog("testLog");
        });
        // Six event calls, each with a fixed test argument, held as label and call pairs. Adding
        // an event takes just one more pair.
        foreach (var (label, call) in new (string, Action<OrvixSdk>)[]
        {
            ("logStartLevel", s => s.logStartLevel("testLevel")), ("logFinishLevel", s => s.logFinishLevel("testLevel")),
            ("logUnlockLevel", s => s.logUnlockLevel("testLogUnlockLevel")), ("logSkipLevel", s => s.logSkipLevel("testLogSkipLevel")),
            ("logSkinUsed", s => s.logSkinUsed("testLogSkinUsed")), ("logAdEntrancePresent", s => s.logAdEntrancePresent("testLogAdEntrancePresent")),
        })
        {
            // Show fits here although no ad is involved, since it only logs the label and runs the
            // call.
            yield return Show(label, call);
        }
        yield return B("jump to chat app", () =>
        {
            Add("call openJoinChatGroup ");
            // The returned bool picks the line, and the call runs before that line is added; the
            // next rows do likewise.
            Add(Sdk.openJoinChatGroup() ? "Jump success" : "Jump failed");
        });
        yield return B("jump to whatsapp", () =>
        {
            Add("call openJoinWhatsappChatting ");
            Add(Sdk.openJoinWhatsappChatting() ? "Jump success" : "Jump failed");
        });
        yield return B("open rating view", () =>
        {
            Add("call openRatingView ");
            Add(Sdk.openRatingView() ? "open success" : "open failed");
        });
        yield return B("open rating ", () =>
        {
            Add("call openRating ");
            Add(Sdk.openRate("GOOGLEPLAY") ? "open success" : "open failed");
        });
        yield return B("add local notification", () =>
        {
            Add("call addLocalNotification");
            // Read once, so that day, hour and minute belong to the same instant; separate reads
            // around midnight could pair the old day with hour "00". It is local time on a 24-hour
            // clock: five past nine in the evening gives "21" and "05". The invariant culture
            // keeps the user's calendar from changing the year.
            var now = DateTime.Now;
            var added = Sdk.addLocalNotification(new OrvixSDKLocalMsg("this is title", "this is content",
                now.ToString("yyyyMMdd", CultureInfo.InvariantCulture), now.ToString("HH", CultureInfo.InvariantCulture), now.ToString("mm", CultureInfo.InvariantCulture)));
            Add(added ? "add success" : "add failed");
        });
    }

    /// <summary>A row that adds "call " + its label + " " and makes its call.</summary>
    private DemoControlRow Show(string label, Action<OrvixSdk> call) => B(label, () =>
    {
        // Added first so that lines written by listeners during the call come after it.
        Add("call " + label + " ");
        call(Sdk);
    });
}
