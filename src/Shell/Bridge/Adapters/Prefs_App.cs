/*
 * Forwards each call unchanged to PlayerPreferences.Current, looked up anew every time, so no
 * reference to the store is held here. PrefsAdapter creates the instance in SetAdapter and then
 * writes CanSave through it.
 */
using Stormkins.Engine.Storage;

namespace Bridge;

/// <summary>Preferences in the engine's player-preferences store; the store saves on its own schedule.</summary>
public class Prefs_App : BasePrefs
{
    public override void SetInt(string key, int value) => PlayerPreferences.Current.SetInt(key, value);
    public override int GetInt(string key, int defaultValue) => PlayerPreferences.Current.GetInt(key, defaultValue);
    public override void SetString(string key, string value) => PlayerPreferences.Current.SetString(key, value);
    public override string GetString(string key, string defaultValue) => PlayerPreferences.Current.GetString(key, defaultValue);
    public override void SetFloat(string key, float value) => PlayerPreferences.Current.SetFloat(key, value);
    public override float GetFloat(string key, float defaultValue) => PlayerPreferences.Current.GetFloat(key, defaultValue);
    public override void DeleteKey(string key) => PlayerPreferences.Current.DeleteKey(key);
    /// <summary>
    /// CanSave goes with the rest; PrefsAdapter writes it again only when InitAdapter runs, as
    /// through ReInit.
    /// </summary>
    public override void DeleteAllKeys() => PlayerPreferences.Current.DeleteAll();
}
