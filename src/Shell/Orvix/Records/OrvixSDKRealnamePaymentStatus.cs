namespace OrvixNS;

/// <summary>Whether the real-name rules let the player pay.</summary>
public enum OrvixSDKRealnamePaymentStatus
{
    normal = 0,
    forbiddenUserUnderEight = 1,
    forbiddenAmountExceedLimit = 2,
    forbiddenOnceExceedLimit = 3,
}
