using System.Reflection;
using Stormkins.Engine.Hosting;
using Stormkins.Engine.Logging;
using Stormkins.Engine.Objects;

namespace OrvixNS;

/// <summary>
/// The component on the callback object "OrvixManager" that receives the native SDK's answers: one public
/// method per message name, each taking the message's text. A method turns the text into what the game expects
/// and hands it to the delegate or listener that the bridge operation stored in its class-wide slot; an empty
/// slot drops the result. A payload of the wrong shape delivers nothing and leaves the stored maps as they are:
/// it is reported by one error line naming the callback, never the payload, since login results carry the
/// session token. A game delegate that throws is logged the same way and later messages go on.
/// </summary>
public partial class OrvixCallbackManager : Component
{
    /// <summary>Keys of the payment-failure payload.</summary>
    public static readonly string args_key_error;
    public static readonly string args_key_paymentInfo;

    static OrvixCallbackManager()
    {
        args_key_error = "OrvixSDKError";
        args_key_paymentInfo = "paymentInfo";
        ClassWideState.Register(typeof(OrvixCallbackManager), ResetState);
    }

    /// <summary>The one live manager; a second one removes itself when it is created.</summary>
    public static OrvixCallbackManager? Instance { get; private set; }

    protected override void OnCreated()
    {
        if (Instance.Exists())
        {
            // Removed at once, so it never answers a message the registered manager answers too.
            SceneObject.DestroyNow(this);
            return;
        }
        Instance = this;
        Owner.MarkSurviveSceneLoads();
        OrvixRecordWarmUp.Start();
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Empties every slot, stored map and <see cref="Instance"/>, as at process start. Every class-wide
    /// field of the manager is a slot, a stored map or the instance (the key constants are read-only), so none
    /// can be forgotten here when a slot is added.
    /// </summary>
    internal static void ResetState()
    {
        foreach (var field in typeof(OrvixCallbackManager).GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            if (!field.IsInitOnly && !field.IsLiteral) field.SetValue(null, null);
    }

    private static void Refuse(string callback, string problem) =>
        EngineLog.Error($"OrvixCallbackManager.{callback}: payload refused, {problem}");

    private static void HandlerFailed(string callback, Exception ex) =>
        EngineLog.Error($"OrvixCallbackManager.{callback}: the game's handler failed: {ex}");

    private static void Deliver(string callback, Action? slot)
    {
        if (slot is null) return;
        try { slot(); }
        catch (Exception ex) { HandlerFailed(callback, ex); }
    }

    private static void Deliver<T>(string callback, Action<T>? slot, T value)
    {
        if (slot is null) return;
        try { slot(value); }
        catch (Exception ex) { HandlerFailed(callback, ex); }
    }

    private static void Deliver<T1, T2>(string callback, Action<T1, T2>? slot, T1 first, T2 second)
    {
        if (slot is null) return;
        try { slot(first, second); }
        catch (Exception ex) { HandlerFailed(callback, ex); }
    }

    private static void Deliver<T1, T2, T3>(string callback, Action<T1, T2, T3>? slot, T1 first, T2 second, T3 third)
    {
        if (slot is null) return;
        try { slot(first, second, third); }
        catch (Exception ex) { HandlerFailed(callback, ex); }
    }
}
