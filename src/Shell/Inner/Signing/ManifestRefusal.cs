/// <summary>Why a player with a manifest key refuses a manifest.</summary>
public enum ManifestRefusal
{
    /// <summary>No signature came with it.</summary>
    Unsigned,

    /// <summary>The signature does not verify under the build's key (or its rotations), or does not parse.</summary>
    BadSignature,

    /// <summary>The signature is good, but for another manifest: packages or files of another version.</summary>
    NotTheSignedManifest,

    /// <summary>Signed by a key generation older than one already installed under.</summary>
    RetiredKey,

    /// <summary>Its sequence number is lower than the installed one's: older content served again.</summary>
    Rollback,

    /// <summary>Its expiry has passed: a server keeping the player on old content.</summary>
    Expired,
}
