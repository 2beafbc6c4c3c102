using System.Collections;
using OrvixNS;
using Stormkins.Engine;
using Stormkins.Engine.Logging;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Tasks;

namespace Stormkins.Player;

/// <summary>
/// Calls bridge operations by name from a normal run (--sdk-call), one a second, so the stand-in's screens
/// can be tried and looked at over the running shell. Results go to the log.
/// </summary>
public sealed class SdkCalls : Component
{
    private static readonly (string Name, Action<OrvixBase> Call)[] Operations =
    [
        // A second with no call, so a later screen opens over a game that has settled.
        ("wait", _ => { }),
        ("init", b => b.init(_ => EngineLog.Info("sdk-call: init succeeded"), e => EngineLog.Info($"sdk-call: init failed {e}"))),
        ("showGuidPageView", b => b.showGuidPageView()),
        ("showLoginView", b => b.showLoginView()),
        ("showAccountCenter", b => b.showAccountCenter()),
        ("showRealNameView", b => b.showRealNameView()),
        ("loginWithVisitor", b => b.loginWithVisitor(r => EngineLog.Info($"sdk-call: logged in as {r.accessToken?.accountID}"), e => EngineLog.Info($"sdk-call: login failed {e}"))),
        ("startPayment", b => b.startPayment(new OrvixSDKStartPaymentInfo("1002", "cp-demo", "雷鸣", "c-1001", "风暴一服", "s1", 12, null, "1002"),
            p => EngineLog.Info($"sdk-call: paid {p.itemID} as order {p.sdkOrderID}"), (_, e) => EngineLog.Info($"sdk-call: payment failed {e}"))),
        ("showRewardVideoAd", b => b.showRewardVideoAd("revive")),
        ("showInterstitialAd", b => b.showInterstitialAd("lobby")),
        ("showBanner", b => b.showBanner(BannerADPosition.bottomCenter)),
        ("showNativeAdFixed", b => b.showNativeAdFixed("lobby", SDKNavtiveAdPosition.bottomCenter, 0)),
        ("requestPermission", b => b.requestPermission(
            [new OrvixPermissionsInfo("保存截图与分享图片到相册", "android.permission.WRITE_EXTERNAL_STORAGE"), new OrvixPermissionsInfo("语音聊天时使用麦克风", "android.permission.RECORD_AUDIO")],
            () => EngineLog.Info("sdk-call: permissions granted"), () => EngineLog.Info("sdk-call: permissions refused"))),
    ];

    private List<string> _calls = new();

    public static IEnumerable<string> Known => Operations.Select(o => o.Name);

    /// <summary>Starts the calls on an object of their own that survives scene loads.</summary>
    public static void Start(World world, IEnumerable<string> calls)
    {
        var o = new SceneObject(world, "SdkCalls");
        o.MarkSurviveSceneLoads();
        var c = o.AddComponent<SdkCalls>();
        // Copied before the task starts, because the iterator reads this field on its first step;
        // later changes to the caller's sequence have no effect.
        c._calls = calls.ToList();
        c.StartTask(Run_IE());

        IEnumerator Run_IE()
        {
            foreach (var name in c._calls)
            {
                // The wait comes before the call, so three names run after about 1, 2 and 3
                // seconds.
                yield return Wait.Seconds(1);
                EngineLog.Info("sdk-call: " + name);
                // The match is exact and case-sensitive. The name must be one of Known: for any
                // other, Find returns a default tuple whose Call is null.
                Array.Find(Operations, o => o.Name == name).Call(OrvixSdk.getInstance());
            }
        }
    }
}
