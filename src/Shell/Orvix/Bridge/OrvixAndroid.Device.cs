/*
 * Reads device, application and SDK details from the Java side, and asks for permissions. The
 * information methods return their result at once as text, a bool or a map parsed from returned
 * text, while the IPv4 lookup and the permission request answer through delegates stored in
 * OrvixCallbackManager. A permission request first copies its entries into a Java array, which is
 * released once the call has returned or thrown.
 */
using Stormkins.Engine.Java;
using M = OrvixNS.OrvixCallbackManager;

namespace OrvixNS;

// Device, application and SDK information; permissions.
public partial class OrvixAndroid
{
    public override string? getDeviceInfo() => CallString(P, "getDeviceInfo");
    public override string? getAppDistributor() => CallString(P, "getAppDistributor");
    public override string? getPuid() => CallString(P, "getPuid");
    public override string? getRegion() => CallString(P, "getRegion");
    /// <summary>
    /// The Java name lacks "Package"; getGameVersion below likewise maps to the shorter
    /// "getVersion".
    /// </summary>
    public override string? getPackageVersionCode() => CallString(P, "getVersionCode");
    public override string? getCgi() => CallString(P, "getCgi");
    public override string? getGameVersion() => CallString(P, "getVersion");
    public override string? getTimeStamp() => CallString(P, "getTimeStamp");
    public override string? getAppSignMD5() => CallString(P, "getAppSignMD5");
    public override string? getAppSignSHA1() => CallString(P, "getAppSignSHA1");
    public override string? getAppSignSHA256() => CallString(P, "getAppSignSHA256");
    public override bool isDebugApp() => CallBool(P, "isDebugApp");
    public override Dictionary<string, object?>? getCpParams() => MapFrom(CallString(P, "getCpParams"));
    public override Dictionary<string, object?>? getSDKInfo() => MapFrom(CallString(P, "getSDKInfoByJson"));

    public override void fetchIPv4Info(Action<OrvixIPv4Info>? success, Action<OrvixSDKError>? failure)
    {
        (M.fetchIPv4InfoSuccessDelegate, M.fetchIPv4InfoFailureDelegate) = (success, failure);
        Call(P, "fetchIPv4Info");
    }

    public override void requestPermission(OrvixPermissionsInfo[] permissionsInfo, Action? finish, Action? cancel)
    {
        (M.finishRequestPermissionDelegate, M.cancelRequestPermissionDelegate) = (finish, cancel);
        // A null array throws before any Java object is created; an empty one is valid and sends
        // an array of length 0.
        ArgumentNullException.ThrowIfNull(permissionsInfo);
        var purposes = PurposeArray(permissionsInfo);
        try
        {
            Call(P, "requestPermission", purposes);
        }
        finally
        {
            purposes.Release();
        }
    }

    /// <summary>A Java array of the permission purpose class, one (purpose title, permission name) object per entry, in order.</summary>
    private static JavaObject PurposeArray(OrvixPermissionsInfo[] permissionsInfo)
    {
        var array = new JavaClass("java.lang.reflect.Array");
        try
        {
            var purpose = new JavaClass(R);
            try
            {
                // Reflection creates the array with the purpose class as its element type. Two
                // entries give length 2, filled at indexes 0 and 1.
                var list = array.CallStatic<JavaObject>("newInstance", purpose, permissionsInfo.Length)!;
                try
                {
                    for (var i = 0; i < permissionsInfo.Length; i++)
                    {
                        // The Java array keeps its own reference to the element, so this handle
                        // can be released on each pass instead of piling up.
                        using var element = new JavaObject(R, permissionsInfo[i].purposeTitle, permissionsInfo[i].permissionName);
                        array.CallStatic("set", list, i, element);
                    }
                    return list;
                }
                catch
                {
                    // Ownership passes to the caller only on a normal return; if filling fails,
                    // nobody else could release the array.
                    list.Release();
                    throw;
                }
            }
            finally
            {
                // The class handles are needed only while building, so they are released on
                // success and failure alike.
                purpose.Release();
            }
        }
        finally
        {
            array.Release();
        }
    }
}
