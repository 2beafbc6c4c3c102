namespace Stormkins.DeviceSdk.Backend;

/// <summary>The kinds of advert the ad SDK loads, each with its own ad unit.</summary>
internal enum AdKind
{
    RewardedVideo,
    Interstitial,
    Smart,
    Native,
}
