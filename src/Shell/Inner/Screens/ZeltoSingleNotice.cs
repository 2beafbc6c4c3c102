/// <summary>One announcement as an announcement service delivers it.</summary>
public class ZeltoSingleNotice
{
    public string? uniqueId;
    public string? type;
    public ZeltoNoticeContent? zhCNContent;
}
