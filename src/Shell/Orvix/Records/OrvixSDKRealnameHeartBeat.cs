/*
 * Pairs two play-time totals with a status; a new instance holds zeros and normal.
 */
namespace OrvixNS;

/// <summary>The real-name play-time check.</summary>
public class OrvixSDKRealnameHeartBeat
{
    public long totalTime_ms;
    public long totalTimeIdCard_ms;
    public OrvixSDKRealnameHeartBeatStatus status;
}
