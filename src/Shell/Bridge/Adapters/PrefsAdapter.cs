namespace Bridge;

/// <summary>The preferences facade. The shell writes one key, "CanSave", once per launch.</summary>
public class PrefsAdapter : SingletonAdapter<PrefsAdapter, BasePrefs>
{
    public const string CanSave = "CanSave";
    public const string AnnouncementID = "AnnouncementID";

    public override void SetAdapter() => m_Instnace = new Prefs_App();

    public override void InitAdapter() => Current.SetInt(CanSave, 1);
}
