namespace Stormkins.DeviceSdk;

/// <summary>
/// A UI event the script sends on its own, some time after a moment of the SDK's flow. It does what the SDK
/// does when it sends one: a "Logout" ends the phone's session, as the account centre's does.
/// </summary>
public sealed class ScriptedUiEvent
{
    /// <summary>The event type sent to the UI listener, such as "Logout" or "Addiction".</summary>
    public string Type { get; set; } = "";

    /// <summary>"start" (the stand-in is installed), "guide" (the guide page opened), "init" (initialised) or "login" (a login finished).</summary>
    public string After { get; set; } = "login";

    public double DelaySeconds { get; set; } = 1;

    /// <summary>Send it every time the moment comes, not only the first time.</summary>
    public bool Repeat { get; set; }

    /// <summary>For a "LoginSuccess": the phone is logged in to a new account first, with its own token.</summary>
    public bool NewAccount { get; set; }
}
