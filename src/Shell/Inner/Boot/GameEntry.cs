using System.Collections;
using System.Diagnostics;
using Bridge;
using Bridge.Logger;
using Stormkins.Engine.Assets;
using Stormkins.Engine.Hosting;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Runtime;

/// <summary>
/// The boot of the entry scene: adapters, the SDK login, analytics, the announcement, the resource
/// and script updates, then the game's root object. Each stage is a frame-stepped task that runs the
/// next one nested; destroying this component's object stops the boot wherever it is.
/// </summary>
public class GameEntry : Component
{
    private const string Tag = "GameEntry";
    public const string GameTemplatePath = "Prefabs/Init/Game";
    public const string GameBundleName = "DataAssets/res_prefabs_init.abpak";
    public const string GameBundleTemplate = "Game";
    public const string NoticeTemplatePath = "Prefabs/InnerAnnounceCanvas";
    private static readonly TimeSpan MaxCompileWait = TimeSpan.FromSeconds(1);

    /// <summary>Set by the first entry that starts; later ones do nothing.</summary>
    public static bool IsInit { get; private set; }
    static GameEntry() => ClassWideState.Register(typeof(GameEntry), ResetState);

    /// <summary>The loading screen, created when the hot update is on.</summary>
    public ObjectTemplate? LoadingCanvasTemplate;

    protected override void OnStarted()
    {
        if (IsInit) return;
        IsInit = true;
        Log.Info(Tag, "game start!");
        StartTask(Init_IE());
    }

    public IEnumerator Init_IE()
    {
        if (!PrefsAdapter.IsEverCallInit) PrefsAdapter.Init();
        if (!App.IsEverCallInit) App.Init();
        if (!SDK.IsEverCallInit) SDK.Init();
        App.Current.SetOrientation();
        while (true)
        {
            while (!SDK.IsSDKInitOver) yield return null;
            if (SDK.IsSDKInitSuccess) break;
            ProcessSDKInitFailed();
            // The editor shows nothing and the boot stops here; a device asks to retry, which starts the
            // initialisation over, and the boot waits for that outcome.
            if (!SDK.Current.IsShowingSDKInitFailed) yield break;
            while (SDK.Current.IsShowingSDKInitFailed) yield return null;
        }
        if (!TallixSDK.Instance.ISEverCallInit) TallixSDK.Instance.Init();
        SDK.Current.LogCustomEvent(UserAna.Event_gameStart, new Dictionary<string, object>());
        yield return StartProcessGameInit_IE();
    }

    public IEnumerator StartProcessGameInit_IE()
    {
        SDK.Current.TryLoadNotice();
        while (!SDK.Current.IsNoticeLoadOver) yield return null;
        if (SDK.Current.Notice is not null)
        {
            ShowNotice();
            if (SDK.Current.IsNoticeStuckGameContinue()) yield break;
        }
        yield return TryHotUpdate_IE();
    }

    public IEnumerator TryHotUpdate_IE()
    {
        if (ProjectSettings.Config.ActiveHotUpdate)
        {
            if (LoadingCanvasTemplate is null) Log.Error(Tag, "the entry scene assigns no loading screen template");
            else LoadingCanvasTemplate.Instantiate();
        }
        yield return ResourceHotUpdate.Start();
        while (!ResourceHotUpdate.IsUpdateOver) yield return null;
        yield return ScriptHotUpdate.Start();
        while (LoadingCanvas.IsShowingAgeHint) yield return null;
        yield return LoadGame_IE();
    }

    public IEnumerator LoadGame_IE()
    {
        switch (ProjectSettings.Config.ResourceLoadType)
        {
            case ResourceLoadType.AssetBundle:
            {
                var fs = FileSystem.Current;
                var path = Path.Join(fs.PersistantPath(), GameBundleName);
                // A bundle the update downloaded wins over the one shipped in the package.
                if (!fs.FileExist(path)) path = fs.GetStreamingAssetFilePath(GameBundleName);
                var request = AssetBundleRequest.Send(PathUri.ToAbsoluteUri(path));
                yield return request;
                yield return CodeCompiledAhead_IE();
                var template = request.Bundle?.LoadTemplate(GameBundleTemplate);
                if (template is null)
                {
                    Log.Error(Tag, $"the game object \"{GameBundleTemplate}\" cannot be loaded from \"{path}\"");
                    yield break;
                }
                template.Instantiate();
                break;
            }
            case ResourceLoadType.Resources:
            {
                yield return CodeCompiledAhead_IE();
                var template = Resources.LoadTemplate(GameTemplatePath);
                if (template is null)
                {
                    Log.Error(Tag, $"the game template \"{GameTemplatePath}\" is missing from the resources folder");
                    yield break;
                }
                template.Instantiate();
                yield return null;
                break;
            }
        }
    }

    // The game's code, loaded from bytes, is being compiled on a worker (while its bundle loads): the frame
    // that creates the game then runs it ready-made. A slow worker holds the game back only so long.
    private static IEnumerator CodeCompiledAhead_IE()
    {
        var compiled = IlRuntime.CompiledAhead;
        var began = Stopwatch.GetTimestamp();
        while (!compiled.IsCompleted && Stopwatch.GetElapsedTime(began) < MaxCompileWait) yield return null;
    }

    public void ProcessSDKInitFailed() => SDK.Current.ProcessSDKInitFailed();

    public void ShowNotice()
    {
        var template = Resources.LoadTemplate(NoticeTemplatePath);
        if (template is null)
        {
            Log.Error(Tag, $"the announcement template \"{NoticeTemplatePath}\" is missing from the resources folder");
            return;
        }
        template.Instantiate().GetComponent<InnerAnnounceCanvas>()?.LoadNotice(SDK.Current.Notice);
    }

    internal static void ResetState() => IsInit = false;
}
