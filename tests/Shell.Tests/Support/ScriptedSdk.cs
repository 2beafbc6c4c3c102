using Bridge;

namespace Shell.Tests.Support;

/// <summary>
/// An SDK adapter the test drives: it answers Init at once, later (through <see cref="Succeed"/> /
/// <see cref="Fail"/>) or never, records custom events, and can deliver an announcement.
/// Install it with <see cref="Install"/> before the facade is initialised.
/// </summary>
public sealed class ScriptedSdk : StubSdk
{
    public enum Answer { Success, Failure, Later }

    public static Answer InitAnswer = Answer.Success;
    public static SDKNotice? NoticeToShow;
    public static bool NoticeStuck;

    /// <summary>Whether the adapter says its own screens (a guide page, a login) are up, as a phone's does.</summary>
    public static bool ShowsOwnScreens;
    public static ScriptedSdk? Last;

    public readonly List<string> Events = new();
    public int InitCalls;
    public int FailureHandled;
    private Action? _success;
    private Action<string>? _failure;

    public ScriptedSdk() => Last = this;

    public static void Install(Answer answer = Answer.Success)
    {
        InitAnswer = answer;
        NoticeToShow = null;
        NoticeStuck = false;
        ShowsOwnScreens = false;
        Last = null;
        BuildSettings.Current.SdkAdapter = typeof(ScriptedSdk).FullName!;
    }

    public override void Init(Action? successAction, Action<string>? failedAction)
    {
        InitCalls++;
        _success = successAction;
        _failure = failedAction;
        if (InitAnswer == Answer.Success) Succeed();
        else if (InitAnswer == Answer.Failure) Fail("no network");
    }

    public void Succeed() => _success?.Invoke();

    public void Fail(string error) => _failure?.Invoke(error);

    public override void LogCustomEvent(string evName, Dictionary<string, object>? eventArgs) =>
        Events.Add(eventArgs is null ? evName : $"{evName}({eventArgs.Count})");

    public override void ProcessSDKInitFailed() => FailureHandled++;

    public override void TryLoadNotice()
    {
        base.TryLoadNotice();
        Notice = NoticeToShow;
    }

    public override bool IsNoticeStuckGameContinue() => NoticeStuck;

    internal override bool IsShowingOwnScreens => ShowsOwnScreens;
}
