namespace OrvixNS;

/// <summary>The kind of a linked account.</summary>
public enum AccountType
{
    UNKNOWN = 0,
    DEVICE = 1,
    IOS_GAME_CENTER = 2,
    GOOGLE_PLAY_GAME = 3,
    FACEBOOK = 4,
    WE_CHAT = 5,
    MOBILE = 6,
    EMAIL = 7,
    VISITOR = 8,
    TAPTAP = 9,
}
