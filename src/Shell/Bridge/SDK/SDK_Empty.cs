using System.Globalization;

namespace Bridge;

/// <summary>The editor's adapter: fixed identity values and an initialisation that succeeds at once.</summary>
public class SDK_Empty : SDKStoredIdentity
{
    public override void Init(Action? successAction, Action<string>? failedAction)
    {
        var config = ProjectSettings.Config;
        Cgi = config.GameName;
        Pn = config.GetPackName();
        Os = "editor";
        Puid = "puid";
        LoginGUID = "loginguid";
        Uid = "uid";
        SessionToken = "";
        VersionCode = config.GameVersion_L * 10000 + config.GameVersion_M * 100 + config.GameVersion_R;
        PnVersion = VersionCode.ToString(CultureInfo.InvariantCulture);
        Distributor = "";
        successAction?.Invoke();
    }

    public override void Relogin(Action? successAction, Action<string>? failedAction) => successAction?.Invoke();

    /// <summary>Delivers the announcement of the build settings' "EditorNotice", when there is one.</summary>
    public override void TryLoadNotice()
    {
        base.TryLoadNotice();
        if (BuildSettings.Current.EditorNotice is { } n)
            Notice = new SDKNotice { type = n.type, title = n.title, content = n.content, imageUrl = n.imageUrl };
    }

    public override bool IsNoticeStuckGameContinue() => Notice is not null && BuildSettings.Current.EditorNoticeStuck;

    /// <summary>Without a native SDK, the editor's custom events go to analytics once it is initialised.</summary>
    public override void LogCustomEvent(string evName, Dictionary<string, object>? eventArgs)
    {
        base.LogCustomEvent(evName, eventArgs);
        SendToAnalytics(evName, eventArgs);
    }
}
