namespace Stormkins.DeviceSdk.Screens;

/// <summary>What a phone calls each permission when it asks the player, in words instead of its system name.</summary>
internal static class PermissionNames
{
    /// <summary>The permission's name in words; one not known here is called by what it is for.</summary>
    public static string Of(string permission) => permission switch
    {
        "android.permission.WRITE_EXTERNAL_STORAGE" or "android.permission.READ_EXTERNAL_STORAGE" => "存储空间",
        "android.permission.READ_MEDIA_IMAGES" or "android.permission.READ_MEDIA_VIDEO" => "照片和视频",
        "android.permission.RECORD_AUDIO" => "麦克风",
        "android.permission.CAMERA" => "相机",
        "android.permission.ACCESS_FINE_LOCATION" or "android.permission.ACCESS_COARSE_LOCATION" => "位置信息",
        "android.permission.READ_PHONE_STATE" => "电话状态",
        "android.permission.POST_NOTIFICATIONS" => "通知",
        "android.permission.READ_CONTACTS" => "通讯录",
        "android.permission.VIBRATE" => "振动",
        _ => "其他权限",
    };
}
