namespace Stormkins.DeviceSdk.Screens;

/// <summary>What happened on an advert's screen, reported to whoever showed it.</summary>
internal enum AdMoment
{
    Shown,

    /// <summary>The player tapped the advert itself (not its close button).</summary>
    Tapped,

    /// <summary>A rewarded video played to its end: the reward is earned.</summary>
    Finished,

    Closed,
}
