/*
 * Forwards push and notification requests to the configured Java push class, except the system
 * settings screen, which the life-cycle class opens.
 */
using M = OrvixNS.OrvixCallbackManager;

namespace OrvixNS;

// Push and notifications.
public partial class OrvixAndroid
{
    public override void setOnPushInitCallback(Action<string>? success, Action<OrvixSDKError>? failed)
    {
        (M.pushInitSuccessDelegate, M.pushInitFailedDelegate) = (success, failed);
        // Runs after both slots are filled, so an early answer already finds these delegates.
        Call(N, "setOnPushInitCallback");
    }

    public override void setPushAlias(string? alias) => Call(N, "setAlias", alias);
    public override bool isUserNotificationEnable() => CallBool(N, "isUserNotificationEnable");
    public override void openSystemNotificationSetting() => Call(L, "openSystemNotificationSetting");
}
