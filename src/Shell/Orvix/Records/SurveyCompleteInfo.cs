namespace OrvixNS;

/// <summary>A completed survey and its answer.</summary>
public class SurveyCompleteInfo
{
    public string? surveyId;
    public string? answerId;

    public SurveyCompleteInfo(string? surveyId, string? answerId)
    {
        this.surveyId = surveyId;
        this.answerId = answerId;
    }
}
