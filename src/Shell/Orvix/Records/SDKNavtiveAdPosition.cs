namespace OrvixNS;

/// <summary>Where a native ad is shown.</summary>
public enum SDKNavtiveAdPosition
{
    bottomCenter = 0,
    topCenter = 1,
}
