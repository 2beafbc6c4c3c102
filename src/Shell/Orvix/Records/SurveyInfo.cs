/*
 * Describes one survey in public fields that the constructor assigns without checks.
 */
namespace OrvixNS;

/// <summary>A survey the SDK offers and the answers already given.</summary>
public class SurveyInfo
{
    public string? appId;
    public string? surveyId;
    public string? link;
    public string? path;
    /// <summary>
    /// The constructor keeps the caller's list itself, so later changes to that list show here; it
    /// may be null.
    /// </summary>
    public List<SurveyCompleteInfo>? completedList;

    public SurveyInfo(string? appId, string? surveyId, string? link, string? path, List<SurveyCompleteInfo>? completedList)
    {
        this.appId = appId;
        this.surveyId = surveyId;
        this.link = link;
        this.path = path;
        this.completedList = completedList;
    }
}
