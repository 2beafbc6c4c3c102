namespace Bridge;

/// <summary>The distribution platform; the asset stores the number.</summary>
public enum PlatformEnv
{
    WeChat = 100,
    Apk = 200,
    Douyin = 201,
    iOS = 300,
}
