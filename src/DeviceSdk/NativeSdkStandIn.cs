using System.Collections.Concurrent;
using Stormkins.DeviceSdk.Backend;
using Stormkins.DeviceSdk.Java;
using Stormkins.DeviceSdk.Screens;
using Stormkins.Engine;
using Stormkins.Engine.Hosting;
using Stormkins.Engine.Java;
using Stormkins.Engine.Json;
using Stormkins.Engine.Logging;
using Stormkins.Engine.Storage;

namespace Stormkins.DeviceSdk;

/// <summary>
/// A desktop stand-in of the publisher's native SDK. <see cref="Install"/> registers its Java classes in
/// the engine's Java runtime under the configured names; the bridge then calls them as it would call the
/// SDK on a phone. Answers come back as messages to "OrvixManager", sent from another thread after the
/// latency; the SDK's own screens are drawn over the game, and wait for a click or the script.
/// What a phone keeps (device, accounts and session, purchases, cloud saves) is one file in the data folder.
/// </summary>
public sealed class NativeSdkStandIn : IDisposable
{
    private static NativeSdkStandIn? _current;

    private readonly PhoneStateFile _file;
    private readonly ConcurrentDictionary<string, int> _calls = new(StringComparer.Ordinal);
    private readonly HashSet<ScriptedUiEvent> _sentEvents = new();
    private readonly List<(string Name, object?[] Args)> _events = new();

    static NativeSdkStandIn()
    {
        ClassWideState.Register(typeof(NativeSdkStandIn), ResetState);
        // A large state may still be on its way to the disk when the process ends normally.
        AppDomain.CurrentDomain.ProcessExit += static (_, _) => _current?._file.Flush();
    }

    private NativeSdkStandIn(World world, DeviceSdkOptions options, JavaRuntime runtime)
    {
        World = world;
        Options = options;
        Runtime = runtime;
        Random = new Random(options.Seed);
        Answers = new AnswerChannel(options.LatencyMilliseconds);
        _file = new PhoneStateFile(options.DataFolder, options.StateFiles);
        State = _file.Load() ?? NewPhone();
        Screens = new Overlay(world, options.Script) { GameName = options.GameName };
        Accounts = new AccountService(this);
        Store = new StoreService(this);
        Ads = new AdService(this);
        Community = new CommunityService(this);
        Device = new DeviceService(this);
        Classes = new SdkClasses(this, options);
        Accounts.Register(Classes);
        Store.Register(Classes);
        Ads.Register(Classes);
        Community.Register(Classes);
        Device.Register(Classes);
        if (UnknownScriptedMethods(options.Script) is { Count: > 0 } unknown)
        {
            Answers.Dispose();
            throw new ArgumentException($"the device SDK script makes {string.Join(", ", unknown)} fail, which no class of the stand-in has", nameof(options));
        }
        foreach (var table in Classes.All) runtime.Register(table.Definition);
        Save();
    }

    /// <summary>The installed stand-in, if any.</summary>
    public static NativeSdkStandIn? Current => _current;

    /// <summary>
    /// Installs the stand-in in a world (replacing an earlier one): registers its Java classes in
    /// <paramref name="runtime"/> (the current runtime by default) and loads the phone's state.
    /// </summary>
    public static NativeSdkStandIn Install(World world, DeviceSdkOptions options, JavaRuntime? runtime = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        foreach (var (role, name) in options.Classes)
            if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException($"the device SDK needs the Java class name of its {role} class", nameof(options));
        _current?.Dispose();
        _current = new NativeSdkStandIn(world, options, runtime ?? JavaRuntime.Current);
        EngineLog.Info($"device SDK stand-in installed ({options.Platform}, latency {options.LatencyMilliseconds} ms, seed {options.Seed}, "
            + (options.Script is null ? "screens wait for clicks" : "scripted answers") + ")");
        if (options.PrepareScreensAhead) _current.Screens.PrepareAhead();
        _current.Moment("start");
        _current.Store.ResumePending();
        return _current;
    }

    /// <summary>Forgets the installed stand-in, as at process start: its answer thread stops, undelivered answers are dropped.</summary>
    public static void ResetState()
    {
        _current?.Answers.Dispose();
        _current = null;
    }

    public World World { get; }
    public DeviceSdkOptions Options { get; }
    public JavaRuntime Runtime { get; }
    public PhoneState State { get; }

    /// <summary>Where the phone's state is kept (null when it is kept in memory only).</summary>
    public string? StateFilePath => _file.Path;

    public DeviceScript? Script => Options.Script;

    /// <summary>The game's own ad screens, when it has them; the stand-in's are drawn otherwise.</summary>
    public IAdScreens? AdScreens { get; set; }

    /// <summary>The screens open now, topmost last (their names, such as "GuidePage" or "PaymentSheet").</summary>
    public IReadOnlyList<string> OpenScreens => Screens.OpenNames;

    /// <summary>A screen is open that dims the game and takes every press (not a banner, card or toast).</summary>
    public bool ModalScreenOpen => Screens.AnyModalOpen;

    internal AnswerChannel Answers { get; }
    internal Random Random { get; }
    internal Overlay Screens { get; }
    internal AccountService Accounts { get; }
    internal StoreService Store { get; }
    internal AdService Ads { get; }
    internal CommunityService Community { get; }
    internal DeviceService Device { get; }
    internal SdkClasses Classes { get; }

    /// <summary>Blocks until every answer sent so far is in the engine's message channel; tests then step a frame.</summary>
    public bool WaitUntilAnswered(TimeSpan? timeout = null) => Answers.WaitUntilPosted(timeout ?? TimeSpan.FromSeconds(10));

    /// <summary>Blocks until a save of a large state, written off the main thread, is on the disk.</summary>
    public void WaitUntilSaved() => _file.Flush();

    /// <summary>How often a Java method of the stand-in was called.</summary>
    public int CallCount(string javaMethod) => _calls.GetValueOrDefault(javaMethod);

    /// <summary>Names of every static Java method of the class with that name (empty for a class that is not the stand-in's).</summary>
    public IReadOnlyList<string> MethodsOf(string className) =>
        Classes.All.FirstOrDefault(t => t.Name == className)?.MethodNames ?? (IReadOnlyList<string>)[];

    /// <summary>The latest analytics and marketing events the SDK received, in order, each with its arguments as JSON.</summary>
    public IReadOnlyList<(string Name, string Args)> Events
    {
        get
        {
            lock (_events) return _events.Select(e => (e.Name, JsonValue.Serialize(e.Args.Select(Plain).ToList()))).ToArray();
        }
    }

    /// <summary>The verification code last sent to a phone number or e-mail address.</summary>
    public string? LastAuthCode(string target) => Accounts.CodeFor(target);

    internal void Note(string method, object?[] args) => _calls.AddOrUpdate(method, 1, static (_, n) => n + 1);

    /// <summary>How many of the latest events <see cref="Events"/> keeps; a long run keeps no more.</summary>
    public const int EventsKept = 1000;

    // Kept as received and written as JSON only when read, so a game that logs many events pays little.
    internal void RecordEvent(string name, params object?[] args)
    {
        lock (_events)
        {
            if (_events.Count >= EventsKept) _events.RemoveRange(0, _events.Count - EventsKept + 1);
            _events.Add((name, (object?[])args.Clone()));
        }
    }

    private static object? Plain(object? a) => a is Dictionary<object, object?> map
        ? map.ToDictionary(kv => kv.Key.ToString() ?? "", kv => kv.Value)
        : a;

    /// <summary>Writes the phone's state; false when it could not be (an error line says why).</summary>
    /// <param name="durability">Durable for what was paid for, which is on the disk before the game hears of it.</param>
    internal bool Save(WriteDurability durability = WriteDurability.Atomic) => _file.Save(State, durability);

    /// <summary>A number no earlier value of this phone had, for account numbers and tokens.</summary>
    internal long NextSerial() => ++State.Serial;

    /// <summary>The phone's clock; tests move it to reach a subscription's end or a month's limits.</summary>
    internal TimeProvider Clock { get; set; } = TimeProvider.System;

    internal long NowMs => Clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// An order number no earlier order had, even when the phone's state was lost in between (deleted,
    /// damaged, emptied) while the game still remembers the orders it shipped: the microseconds of the
    /// UTC day, or one past the last number when that is later.
    /// </summary>
    internal long NextOrderNumber(DateTime utcNow)
    {
        var ofDay = (utcNow - utcNow.Date).Ticks / TimeSpan.TicksPerMicrosecond;
        State.OrderSerial = Math.Max(State.OrderSerial + 1, ofDay);
        return State.OrderSerial;
    }

    /// <summary>Seconds since the start of the run, as the engine's real-time clock tells them.</summary>
    internal double Seconds => World.Time.RealTimeSinceStart;

    /// <summary>Runs on the main thread at the next frame, as SDK screens open on the UI thread after the call.</summary>
    internal void OnMainThread(Action work) => World.Post(work);

    /// <summary>Runs on the main thread once that many seconds of real time have passed.</summary>
    internal void After(double seconds, Action work) => World.Tasks.Start(null, AfterRealSeconds(seconds, work));

    private static System.Collections.IEnumerator AfterRealSeconds(double seconds, Action work)
    {
        yield return Stormkins.Engine.Tasks.Wait.RealSeconds(seconds);
        work();
    }

    internal void SendUiEvent(string type) => Answers.Send("UIListener", type);

    /// <summary>A line into the game's log through the SDK's log channel (never with a session token in it).</summary>
    internal void SdkLog(string line) => Answers.Send("sdkLog", "[OrvixSDK] " + line);

    /// <summary>A moment of the flow came: the script's UI events waiting for it are sent after their delays.</summary>
    internal void Moment(string moment)
    {
        if (Script is null) return;
        foreach (var e in Script.UiEvents)
        {
            if (e.After != moment || (!e.Repeat && !_sentEvents.Add(e))) continue;
            // At the start the game may not have its callback object yet: an event sent now would be lost.
            if (moment == "start") World.Tasks.Start(null, WhenCallbackObjectExists(() => After(e.DelaySeconds, () => SendScripted(e))));
            else After(e.DelaySeconds, () => SendScripted(e));
        }
    }

    private System.Collections.IEnumerator WhenCallbackObjectExists(Action work)
    {
        while (World.FindRoot(AnswerChannel.CallbackObject) is null) yield return null;
        work();
    }

    private void SendScripted(ScriptedUiEvent e)
    {
        if (e.Type == "Logout") Accounts.LogoutNow();
        if (e.Type == "LoginSuccess" && e.NewAccount) Accounts.SignInNewAccount();
        SendUiEvent(e.Type);
    }

    // A misspelt method in "fail" or "failTimes" would make nothing fail, and the run would seem to pass.
    private List<string> UnknownScriptedMethods(DeviceScript? script)
    {
        if (script is null) return [];
        var known = Classes.All.SelectMany(t => t.MethodNames).ToHashSet(StringComparer.Ordinal);
        return script.Fail.Keys.Concat(script.FailTimes.Keys).Where(m => !known.Contains(m)).Distinct().Order(StringComparer.Ordinal).ToList();
    }

    private PhoneState NewPhone()
    {
        var bytes = new byte[8];
        Random.NextBytes(bytes);
        return new PhoneState { DeviceId = "dev-" + Convert.ToHexString(bytes).ToLowerInvariant() };
    }

    public void Dispose()
    {
        _file.Flush();
        Answers.Dispose();
        Screens.CloseAll();
        if (ReferenceEquals(_current, this)) _current = null;
    }
}
