/*
 * Records what the callback manager delivers, so tests can assert on the slot, the arguments and
 * the order. FillAll installs a compiled delegate in each delegate field, passes one to each
 * matching registration method and sets this object as the three ad listeners. All these routes
 * end in Hit, which appends to one list that tests read through Hits or Single. The manager's
 * fields are static, so a recorder stays installed until something overwrites them.
 */
using System.Linq.Expressions;
using System.Reflection;
using OrvixNS;

namespace Shell.Tests.Orvix;

/// <summary>
/// Fills every slot, ad listener and stored-state listener of the callback manager with a recorder, so a test
/// sees what each message delivered, with its arguments, in order.
/// </summary>
public sealed class SlotRecorder : OrvixRewardedVideoListener, OrvixInterstitialAdListener, OrvixNativeAdListener
{
    private readonly List<(string Slot, object?[] Args)> _hits = new();

    /// <summary>
    /// This is the live list and not a snapshot: a reference taken earlier also sees later hits and
    /// the effect of Clear.
    /// </summary>
    public IReadOnlyList<(string Slot, object?[] Args)> Hits => _hits;

    /// <summary>
    /// Picks fields by delegate type, which leaves out the interface-typed ad listeners; FillAll
    /// assigns those by hand.
    /// </summary>
    public static IEnumerable<FieldInfo> DelegateSlots =>
        typeof(OrvixCallbackManager).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => typeof(Delegate).IsAssignableFrom(f.FieldType));

    public static IEnumerable<MethodInfo> Registrations =>
        typeof(OrvixCallbackManager).GetMethods(BindingFlags.Public | BindingFlags.Static)
            .Where(m => m.Name.StartsWith("set", StringComparison.Ordinal) && m.Name.EndsWith("ListenerDelegate", StringComparison.Ordinal));

    /// <summary>Fills every slot; registering the stored-state listeners replays what is stored (recorded too).</summary>
    public SlotRecorder FillAll()
    {
        foreach (var slot in DelegateSlots) slot.SetValue(null, Recording(slot.FieldType, slot.Name));
        // These hits carry the registration method's name, since there is no field name to use. A
        // replay during registration is recorded at once.
        foreach (var register in Registrations)
            register.Invoke(null, [Recording(register.GetParameters()[0].ParameterType, register.Name)]);
        OrvixCallbackManager.rewardedVideoListener = this;
        OrvixCallbackManager.interstitialAdListener = this;
        OrvixCallbackManager.nativeAdListener = this;
        return this;
    }

    /// <summary>
    /// Useful after FillAll, because replayed hits would otherwise count towards the one that
    /// Single demands.
    /// </summary>
    public void Clear() => _hits.Clear();

    /// <summary>The arguments of the one delivery there was.</summary>
    public object?[] Single(string slot)
    {
        // Fails on no hit and on a second hit in any slot, so it also proves that nothing else was
        // delivered.
        var hit = Assert.Single(_hits);
        Assert.Equal(slot, hit.Slot);
        return hit.Args;
    }

    /// <summary>A delegate of the slot's type that records its arguments under the slot's name.</summary>
    public Delegate Recording(Type delegateType, string slot)
    {
        var parameters = delegateType.GetMethod("Invoke")!.GetParameters()
            .Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        // The conversion boxes value types, which an object array initializer would otherwise
        // refuse. An int and a string parameter become a two-element object array.
        var args = Expression.NewArrayInit(typeof(object), parameters.Select(p => Expression.Convert(p, typeof(object))));
        var hit = Expression.Call(Expression.Constant(this), typeof(SlotRecorder).GetMethod(nameof(Hit), BindingFlags.NonPublic | BindingFlags.Instance)!,
            Expression.Constant(slot), args);
        // Hit returns void, so the delegate type must return void too; otherwise building the
        // lambda throws.
        return Expression.Lambda(delegateType, hit, parameters).Compile();
    }

    /// <summary>
    /// Keeps references to the arguments, so a record changed after delivery shows its new state
    /// here.
    /// </summary>
    private void Hit(string slot, object?[] args) => _hits.Add((slot, args));

    /// <summary>
    /// Listener methods record under their own names, which are the names to pass to Single.
    /// </summary>
    public void onRewardedVideoStarted(string? gameEntry, OrvixAdInfo adInfo) => Hit(nameof(onRewardedVideoStarted), [gameEntry, adInfo]);
    public void onRewardedVideoPlaybackError(string? gameEntry, int errorCode, string msg) => Hit(nameof(onRewardedVideoPlaybackError), [gameEntry, errorCode, msg]);
    public void onRewardedVideoClicked(string? gameEntry, OrvixAdInfo adInfo) => Hit(nameof(onRewardedVideoClicked), [gameEntry, adInfo]);
    public void onRewardedVideoClosed(string? gameEntry, OrvixAdInfo adInfo) => Hit(nameof(onRewardedVideoClosed), [gameEntry, adInfo]);
    public void onRewardedVideoCompleted(string? gameEntry, OrvixAdInfo adInfo) => Hit(nameof(onRewardedVideoCompleted), [gameEntry, adInfo]);
    public void onInterstitialShown(string? gameEntry, OrvixAdInfo adInfo) => Hit(nameof(onInterstitialShown), [gameEntry, adInfo]);
    public void onInterstitialClicked(string? gameEntry, OrvixAdInfo adInfo) => Hit(nameof(onInterstitialClicked), [gameEntry, adInfo]);
    public void onInterstitialDismissed(string? gameEntry, OrvixAdInfo adInfo) => Hit(nameof(onInterstitialDismissed), [gameEntry, adInfo]);
    public void onNativeAdDidShown(string gameEntry) => Hit(nameof(onNativeAdDidShown), [gameEntry]);
    public void onNativeAdDismissed(string gameEntry) => Hit(nameof(onNativeAdDismissed), [gameEntry]);
    public void onNativeAdClicked(string gameEntry) => Hit(nameof(onNativeAdClicked), [gameEntry]);
}
