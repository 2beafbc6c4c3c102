namespace OrvixNS;

/// <summary>Whether a bought item has been consumed.</summary>
public enum OrvixSDKItemConsumeState
{
    OrvixSDKItemConsumeStateUnconsumed = 0,
    OrvixSDKItemConsumeStateConsumed = 1,
}
