using System.Globalization;

namespace Bridge;

/// <summary>The editor's adapter: fixed identity values and an initialisation that succeeds at once.</summary>
public class SDK_Empty : SDKBase
{
    private string? _pn, _os, _uid, _puid, _pnVersion, _distributor, _cgi, _channel, _sessionToken, _loginGuid;
    private int _versionCode;

    public override string? Pn { get => _pn; protected set => _pn = value; }
    public override string? Os { get => _os; protected set => _os = value; }
    public override string? Uid { get => _uid; protected set => _uid = value; }
    public override string? Puid { get => _puid; protected set => _puid = value; }
    public override string? PnVersion { get => _pnVersion; protected set => _pnVersion = value; }
    public override int VersionCode { get => _versionCode; protected set => _versionCode = value; }
    public override string? Distributor { get => _distributor; protected set => _distributor = value; }
    public override string? Cgi { get => _cgi; protected set => _cgi = value; }
    public override string? Channel { get => _channel; protected set => _channel = value; }
    public override string? SessionToken { get => _sessionToken; protected set => _sessionToken = value; }
    public override string? LoginGUID { get => _loginGuid; protected set => _loginGuid = value; }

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
