namespace OrvixNS;

/// <summary>Where a share goes.</summary>
public enum OrvixAppSharedScene
{
    Session = 0,
    Timeline = 1,
    Zone = 2,
    superGroup = 3,
    weiboNormal = 4,
    xhs = 5,
}
