namespace OrvixNS;

/// <summary>A local notification; accepted by the bridge but not sent on Android.</summary>
public class OrvixSDKLocalMsg
{
    public string? title;
    public string? content;
    public string? date;
    public string? hour;
    public string? min;

    public OrvixSDKLocalMsg(string? title, string? content, string? date, string? hour, string? min)
    {
        this.title = title;
        this.content = content;
        this.date = date;
        this.hour = hour;
        this.min = min;
    }
}
