/*
 * Supplies the overrides that the tests' SDK adapters share, so that a concrete adapter such as
 * ScriptedSdk adds just the behaviour it scripts. The identity values start as null, or zero for
 * VersionCode, and their setters are protected, so an adapter assigns them from inside.
 */
using Bridge;

namespace Shell.Tests.Support;

/// <summary>The identity values as plain settable properties, and a login that initialises again, for the tests' adapters.</summary>
public abstract class StubSdk : SDKBase
{
    public override string? Pn { get; protected set; }
    public override string? Os { get; protected set; }
    public override string? Uid { get; protected set; }
    public override string? Puid { get; protected set; }
    public override string? PnVersion { get; protected set; }
    public override int VersionCode { get; protected set; }
    public override string? Distributor { get; protected set; }
    public override string? Cgi { get; protected set; }
    public override string? Channel { get; protected set; }
    public override string? SessionToken { get; protected set; }
    public override string? LoginGUID { get; protected set; }

    /// <summary>
    /// Dispatches to the adapter's own Init, so in ScriptedSdk a relogin raises InitCalls and
    /// replaces the stored callbacks.
    /// </summary>
    public override void Relogin(Action? successAction, Action<string>? failedAction) => Init(successAction, failedAction);
}
