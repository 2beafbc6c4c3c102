using Stormkins.Engine.Hosting;

namespace Bridge;

/// <summary>What the player was started with that the shell's own screens and clients need to know.</summary>
public static class LaunchOptions
{
    /// <summary>"confirm" or "cancel": the button every question dialog presses by itself after one second
    /// (unattended runs); null when a person answers.</summary>
    public static string? Answer { get; set; }
    static LaunchOptions() => ClassWideState.Register(typeof(LaunchOptions), ResetState);

    internal static void ResetState()
    {
        Answer = null;
    }
}
