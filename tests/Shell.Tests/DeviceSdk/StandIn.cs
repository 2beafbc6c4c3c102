using Bridge;
using OrvixNS;
using Shell.Tests.Support;
using Stormkins.DeviceSdk;

namespace Shell.Tests.DeviceSdk;

/// <summary>
/// A shell world with the stand-in of the native SDK installed under the build's class names, answering
/// at once (on its own thread) and, by default, answering its screens by script without delay.
/// </summary>
public sealed class StandIn : IDisposable
{
    /// <param name="shell">A world to install into, which the caller ends (default: a new one this fixture ends).</param>
    /// <param name="framesBeforeBridge">Frames run before the bridge (and its callback object) exists, as in a scene that makes it later.</param>
    public StandIn(string scriptJson = "{\"delaySeconds\":0}", Action<DeviceSdkOptions>? options = null, ShellWorld? shell = null, string? dataFolder = null, int framesBeforeBridge = 0)
    {
        _ownsShell = shell is null;
        Shell = shell ?? new ShellWorld();
        var s = BuildSettings.Current;
        var o = new DeviceSdkOptions
        {
            LatencyMilliseconds = 0,
            DataFolder = dataFolder ?? Path.Combine(Shell.PersistentDir, "device"),
            Script = DeviceScript.Parse(scriptJson),
            VideoSeconds = 1,
            AdLoadSeconds = 0.5,
        }.WithClasses(s.JavaClassNames());
        options?.Invoke(o);
        Sdk = NativeSdkStandIn.Install(Shell.World, o);
        for (var i = 0; i < framesBeforeBridge; i++)
        {
            Sdk.WaitUntilAnswered();
            Shell.Step();
        }
        Bridge = OrvixSdk.getInstance();
    }

    private readonly bool _ownsShell;

    public ShellWorld Shell { get; }
    public NativeSdkStandIn Sdk { get; }
    public OrvixSdk Bridge { get; }

    /// <summary>Frames (each with the stand-in's answers delivered) until the condition holds.</summary>
    public void Until(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; !condition(); i++)
        {
            if (i >= maxFrames) throw new TimeoutException($"not after {maxFrames} frames; open screens: {string.Join(", ", Sdk.OpenScreens)}");
            Assert.True(Sdk.WaitUntilAnswered(), "the stand-in's answers never went out");
            Shell.Step();
        }
    }

    /// <summary>Lets every answer now on its way arrive.</summary>
    public void Settle(int frames = 3)
    {
        for (var i = 0; i < frames; i++)
        {
            Sdk.WaitUntilAnswered();
            Shell.Step();
        }
    }

    /// <summary>Ends the stand-in; a shell world handed in stays for the caller to end.</summary>
    public void Dispose()
    {
        if (_ownsShell) Shell.Dispose();
        else Sdk.Dispose();
    }
}
