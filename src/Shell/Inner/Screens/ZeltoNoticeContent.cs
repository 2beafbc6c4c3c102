/// <summary>The simplified-Chinese content of an announcement.</summary>
public class ZeltoNoticeContent
{
    public string? title;
    public string? content;
    public string? imageUrl;
}
