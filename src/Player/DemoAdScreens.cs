using OrvixNS;
using Stormkins.DeviceSdk;
using Stormkins.Engine;

namespace Stormkins.Player;

/// <summary>
/// Lets the stand-in of the native SDK show its adverts through the demo game's mock ad screens while
/// the demo game's scene is open; taps on them come back to the stand-in as the player's clicks.
/// </summary>
internal sealed class DemoAdScreens(World world) : IAdScreens
{
    private DemoADMock? Mock => world.FindFirst<DemoADMock>();

    public bool ShowFullScreen(bool rewarded, string? gameEntry, Action closed, Action clicked)
    {
        if (Mock is not { } mock) return false;
        if (rewarded) mock.ShowReward(gameEntry, (_, _) => closed(), (_, _) => clicked());
        else mock.ShowInterstitial(gameEntry, (_, _) => closed(), (_, _) => clicked());
        return true;
    }

    public void CloseFullScreen() => Mock?.btnClose?.Click();

    public bool ShowBanner(bool atTop)
    {
        if (Mock is not { } mock) return false;
        mock.showBanner();
        return true;
    }

    public void CloseBanner() => Mock?.closeBanner();

    public bool ShowNative(string? gameEntry, bool atTop, float spacing, Action closed, Action clicked)
    {
        if (Mock is not { } mock) return false;
        mock.ShowNative(gameEntry, !atTop, spacing, _ => closed(), _ => clicked());
        return true;
    }

    public void CloseNative() => Mock?.closeNative();
}
