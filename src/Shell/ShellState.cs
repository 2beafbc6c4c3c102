using Bridge;
using Stormkins.Engine.Analytics;

/// <summary>The shell's class-wide state in one place, so tests can start each case from a fresh process state.</summary>
internal static class ShellState
{
    public static void ResetForTests()
    {
        FileSystem.Use(null);
        ProjectSettings.ResetState();
        PrefsAdapter.ResetState();
        App.ResetState();
        SDK.ResetState();
        SDK.ResetFlags();
        TallixSDK.ResetState();
        AnalyticsClient.Current = new AnalyticsClient();
        GameEntry.ResetState();
        ResourceHotUpdate.ResetState();
        LoadingCanvas.ResetState();
        LaunchOptions.ResetState();
        Download.ResetState();
        HotPatchGetter.ResetState();
        HotPatchGetter.ResetEnvironments();
        OrvixNS.OrvixCallbackManager.ResetState();
    }
}
