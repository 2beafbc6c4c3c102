/*
 * Backs the identity properties of SDKBase with private fields that derived adapters fill.
 * SDK_Empty sets its values before reporting success, while SDK_Mobile sets them in stages: at
 * Init, after the guide page and at login. Nothing here clears a value, so an old one stays until
 * overwritten.
 */
namespace Bridge;

/// <summary>An adapter whose identity values are plain stored values, all null (0) until its <c>Init</c> fills them.</summary>
public abstract class SDKStoredIdentity : SDKBase
{
    private string? _pn, _os, _uid, _puid, _pnVersion, _distributor, _cgi, _channel, _sessionToken, _loginGuid;
    /// <summary>
    /// Both SDK_Empty and SDK_Mobile compute L * 10000 + M * 100 + R, so 1, 2, 3 gives 10203.
    /// </summary>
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
}
