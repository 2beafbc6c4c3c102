using System.Globalization;

namespace Bridge;

/// <summary>
/// The build's project configuration, a data asset at "Configs/ProjectConfig" in the resources folder.
/// Read only; reach it through <see cref="ProjectSettings.Config"/>.
/// </summary>
[ScriptableCreate("Assets/BridgeScripts/Resources/Configs", "ProjectConfig")]
public class ProjectConfig : ScriptableSingleton<ProjectConfig>
{
    public string? GameNameInApp;
    public string? GameName;
    public BuildTarget BuildTarget;
    public PlatformEnv PlatformEnv;
    public int GameVersion_L;
    public int GameVersion_M;
    public int GameVersion_R;
    public int HotUpdateBaseVer;
    public int ShopVer;
    public bool ActiveHotUpdate;
    public ResourceLoadType ResourceLoadType;
    public bool IsExecuteHotUpdateInEditor;
    public bool IsResDownloadFromLocal;
    public string? LocalConfigLoadPathInEditor;

    public string GameVer => string.Format(CultureInfo.InvariantCulture, "{0}.{1}.{2}", GameVersion_L, GameVersion_M, GameVersion_R);

    public int VersionCode => GameVersion_L * 10000 + GameVersion_M * 100 + GameVersion_R;

    /// <summary>The package identifier of the distribution platform (iOS has none yet: a placeholder text).</summary>
    public string GetPackName() => PlatformEnv switch
    {
        PlatformEnv.WeChat => "com.quorl.stormkins.wxsmall",
        PlatformEnv.Apk => "com.quorl.stormkins.gn",
        PlatformEnv.Douyin => "com.quorl.stormkins.dysmall",
        PlatformEnv.iOS => "还没有，哥们",
        _ => "com.quorl.stormkins.wxsmall",
    };
}
