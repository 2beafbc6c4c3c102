/*
 * Sets the contract behind PrefsAdapter.Current: int, string and float values are stored by key,
 * and the caller of a getter passes the default along.
 */
namespace Bridge;

/// <summary>Persistent preferences of one platform.</summary>
public abstract class BasePrefs
{
    public abstract void SetInt(string key, int value);
    public abstract int GetInt(string key, int defaultValue);
    public abstract void SetString(string key, string value);
    public abstract string GetString(string key, string defaultValue);
    public abstract void SetFloat(string key, float value);
    public abstract float GetFloat(string key, float defaultValue);
    public abstract void DeleteKey(string key);
    public abstract void DeleteAllKeys();
}
