using System.Collections;
using System.Text;
using Stormkins.Engine.Logging;
using Stormkins.Engine.Tasks;
using Stormkins.Engine.Timing;

namespace OrvixNS;

/// <summary>The demo game's log-line format and its delay task.</summary>
public static class BRSDKTools
{
    /// <summary>Writes "BRLog{ lv=…, msg=…, error=… }"; always at information level, whatever the level says.</summary>
    public static void BRLog(BRSDKLogLevel level, OrvixSDKError? error, object? msg)
    {
        var line = new StringBuilder("BRLog{ lv=").Append(level.ToString());
        if (msg is not null) line.Append(", msg=").Append(msg);
        if (error is not null) line.Append(", error=").Append(error);
        EngineLog.Info(line.Append(" }").ToString());
    }

    public static void BRLogInfo(object? msg) => BRLog(BRSDKLogLevel.info, null, msg);

    public static void BRLogError(OrvixSDKError? error, object? msg) => BRLog(BRSDKLogLevel.error, error, msg);

    /// <summary>Calls <paramref name="callBack"/> after <paramref name="time"/> seconds; a delay under
    /// a hundredth of a second fires on the next frame.</summary>
    public static IEnumerator IDelayTask(float time, Action? callBack, bool ignoreTimeScale)
    {
        if (time < 0.01f)
        {
            yield return null;
        }
        else if (ignoreTimeScale)
        {
            var start = Time.RealTimeSinceStart;
            while (Time.RealTimeSinceStart < start + time) yield return null;
        }
        else
        {
            yield return Wait.Seconds(time);
        }
        callBack?.Invoke();
    }
}
