namespace Stormkins.DeviceSdk;

/// <summary>
/// The game's own ad screens, when it has them: the stand-in shows its adverts through them instead of
/// drawing its own, and still reports every ad event to the game as the SDK would. Each show returns
/// false when it cannot show one now (the game's screen is not open), and the stand-in draws its own.
/// </summary>
public interface IAdScreens
{
    /// <summary>A rewarded video or an interstitial over the whole screen; <paramref name="closed"/> when
    /// the player closes it, <paramref name="clicked"/> on a tap on the advert.</summary>
    bool ShowFullScreen(bool rewarded, string? gameEntry, Action closed, Action clicked);

    /// <summary>Closes the full-screen advert as the player's close button does (the script's answer).</summary>
    void CloseFullScreen();

    bool ShowBanner(bool atTop);

    void CloseBanner();

    bool ShowNative(string? gameEntry, bool atTop, float spacing, Action closed, Action clicked);

    /// <summary>Closes the native advert at the game's request; nothing is reported for it.</summary>
    void CloseNative();
}
