namespace OrvixNS;

/// <summary>Where the banner is shown.</summary>
public enum BannerADPosition
{
    bottomCenter = 0,
    topCenter = 1,
}
