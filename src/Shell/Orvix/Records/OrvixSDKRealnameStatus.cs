/*
 * Numbers the verification states explicitly from 0, so a default value reads as not authenticated
 * rather than as verified.
 */
namespace OrvixNS;

/// <summary>Where the player's real-name verification stands.</summary>
public enum OrvixSDKRealnameStatus
{
    OrvixSDKRealnameStatusNotAuthentication = 0,
    OrvixSDKRealnameStatusVerifying = 1,
    OrvixSDKRealnameStatusVerified = 2,
    OrvixSDKRealnameStatusVerifyFailed = 3,
    OrvixSDKRealnameStatusVerifyFailedThreeTimes = 4,
}
