using Stormkins.Engine.Platform;

namespace Bridge;

internal static class PortraitLock
{
    /// <summary>Upright portrait only: the shell's screens are laid out for nothing else.</summary>
    public static void Apply(ScreenState screen)
    {
        screen.Orientation = ScreenOrientation.Portrait;
        screen.AutoRotateToPortrait = true;
        screen.AutoRotateToPortraitUpsideDown = false;
        screen.AutoRotateToLandscapeLeft = false;
        screen.AutoRotateToLandscapeRight = false;
    }
}
