namespace OrvixNS;

/// <summary>The level a demo log line names.</summary>
public enum BRSDKLogLevel
{
    debug = 0,
    info = 1,
    warning = 2,
    error = 3,
}
