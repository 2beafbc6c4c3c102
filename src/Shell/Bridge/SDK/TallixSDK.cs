using System.Globalization;
using Bridge.Logger;
using Stormkins.Engine.Analytics;
using Stormkins.Engine.Hosting;

namespace Bridge;

/// <summary>
/// The analytics wrapper: the SDK's device player becomes the analytics distinct ID and the logged-in
/// account the analytics account. Created on first use; the boot initialises it once after the SDK login.
/// The app-wide operations go to the client's default instance (the empty app ID).
/// </summary>
public sealed class TallixSDK
{
    private const string Tag = "TallixSDK";
    private const string DefaultInstance = "";

    private static TallixSDK? _instance;
    static TallixSDK() => ClassWideState.Register(typeof(TallixSDK), ResetState);

    public static TallixSDK Instance => _instance ??= new TallixSDK();

    public bool ISEverCallInit { get; private set; }

    private static IAnalyticsClient Client => AnalyticsClient.Current;

    private static string AppId => BuildSettings.Current.AnalyticsAppId;

    /// <summary>Ties the analytics identity to the SDK's; no guard of its own (the caller checks <see cref="ISEverCallInit"/>).</summary>
    public void Init()
    {
        var appId = AppId;
        Client.Init(appId, BuildSettings.Current.AnalyticsReceiverUrl);
        Client.SetDistinctId(SDK.Current.Puid, appId);
        Client.Login(SDK.Current.Uid, appId);
        ISEverCallInit = true;
    }

    /// <summary>Sets the analytics clock from a server time in seconds.</summary>
    public void UpdateDate(long date)
    {
        Log.Info(Tag, string.Format(CultureInfo.InvariantCulture, "UpdateDate : {0}", date));
        Client.CalibrateTime(date * 1000);
    }

    public void Relogin(string account)
    {
        Log.Info(Tag, "Relogin : " + account);
        Client.Login(account, AppId);
    }

    public void UserSet(Dictionary<string, object>? eventArgs)
    {
        if (eventArgs is { Count: > 0 }) Client.UserSet(eventArgs, DefaultInstance);
    }

    public void UserSetOnce(Dictionary<string, object>? eventArgs)
    {
        if (eventArgs is { Count: > 0 }) Client.UserSetOnce(eventArgs, DefaultInstance);
    }

    public void SetSuperProperties(Dictionary<string, object>? eventArgs) => Client.SetSuperProperties(eventArgs, DefaultInstance);

    public void SendEvent(string id, Dictionary<string, object>? eventArgs) => Client.Track(id, eventArgs, DefaultInstance);

    internal static void ResetState() => _instance = null;
}
