using System.Reflection;
using OrvixNS;
using Shell.Tests.Support;
using Stormkins.Engine.Java;
using Stormkins.Engine.Objects;

namespace Shell.Tests.Orvix;

/// <summary>A fresh shell world with a callback manager on "OrvixManager" and, when asked, every slot recording.</summary>
public sealed class CallbackHarness : IDisposable
{
    public CallbackHarness(bool fillSlots = true)
    {
        Shell = new ShellWorld();
        Manager = new SceneObject(Shell.World, "OrvixManager").AddComponent<OrvixCallbackManager>();
        if (fillSlots) Slots.FillAll();
        Slots.Clear();
        _setUpLines = Shell.Log.Lines.Count;
    }

    private readonly int _setUpLines;

    public ShellWorld Shell { get; }
    public OrvixCallbackManager Manager { get; }
    public SlotRecorder Slots { get; } = new();

    /// <summary>Calls the callback method as the message channel does, letting any exception surface.</summary>
    public void Call(string callback, string payload)
    {
        var method = typeof(OrvixCallbackManager).GetMethod(callback, BindingFlags.Public | BindingFlags.Instance, [typeof(string)])!;
        try
        {
            method.Invoke(Manager, [payload]);
        }
        catch (TargetInvocationException ex)
        {
            throw new Xunit.Sdk.XunitException($"{callback} let {ex.InnerException?.GetType().Name} escape: {ex.InnerException?.Message}");
        }
    }

    /// <summary>Sends the message the way the native side does and runs the frame that delivers it.</summary>
    public void Send(string callback, string payload)
    {
        NativeMessageChannel.Post("OrvixManager", callback, payload);
        Shell.Step();
    }

    /// <summary>The log lines written since the set-up (whose registrations log lines of their own).</summary>
    public IReadOnlyList<(Stormkins.Engine.Logging.LogLevel Level, string Text)> Lines => Shell.Log.Lines.Skip(_setUpLines).ToList();

    public IReadOnlyList<string> Texts => Lines.Select(l => l.Text).ToList();

    public IReadOnlyList<string> Errors => Lines.Where(l => l.Level == Stormkins.Engine.Logging.LogLevel.Error).Select(l => l.Text).ToList();

    public void Dispose() => Shell.Dispose();
}
