/*
 * Defines compile-time constants only: an assembly that uses them copies the text when it is
 * built, so after a value changes it must be rebuilt too, or it goes on using the old name.
 */
namespace Bridge;

/// <summary>Names of custom events and analytics properties shared with the game.</summary>
public static class UserAna
{
    public const string Event_gameStart = "gameStart";
    public const string Event_beginLoadConfig = "beginLoadConfig";
    public const string Event_endLoadConfig = "endLoadConfig";
    public const string Event_failLoadConfig = "failLoadConfig";
    public const string Event_beginUpdataSource = "beginUpdataSource";
    public const string Event_endUpdataSource = "endUpdataSource";
    public const string Event_failUpdataSource = "failUpdataSource";
    public const string Event_RegisterAccount = "RegisterAccount";
    public const string Event_beginGame = "beginGame";
    public const string Property_target_hotupdate_version = "target_hotupdate_version";
    public const string Property_finish_hotupdate_version = "finish_hotupdate_version";
}
