namespace OrvixNS;

/// <summary>Whether the play-time limit applies.</summary>
public enum OrvixSDKRealnameHeartBeatStatus
{
    normal = 0,
    addictionPrevent = 1,
}
