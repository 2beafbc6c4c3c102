/// <summary>
/// What <see cref="ManifestTrust"/> found: either the statement and key generation of an accepted manifest,
/// or a refusal with its reason for the log (English, with the details) and for the player (Chinese).
/// </summary>
public sealed record ManifestVerdict(ManifestRefusal? Refusal, string Reason, ManifestStatement? Statement, int Generation)
{
    public bool Accepted => Refusal is null;

    public static ManifestVerdict Refuse(ManifestRefusal refusal, string reason) => new(refusal, reason, null, 0);

    /// <summary>The question's text for the player: what happened, and that nothing installed changed.</summary>
    public string Question => Refusal switch
    {
        ManifestRefusal.Unsigned => "资源清单没有签名，无法确认来源。",
        ManifestRefusal.BadSignature => "资源清单的签名无效，内容可能被篡改。",
        ManifestRefusal.NotTheSignedManifest => "资源清单与签名不符，可能混入了其他版本的文件。",
        ManifestRefusal.RetiredKey => "资源清单使用了已停用的签名密钥。",
        ManifestRefusal.Rollback => "服务器提供的资源版本比已安装的更旧。",
        ManifestRefusal.Expired => "资源清单已过期，请检查设备时间是否正确。",
        _ => "",
    } + "已拒绝本次更新，已安装的内容保持不变。是否重试？";
}
