namespace Stormkins.Engine.Platform;

/// <summary>
/// The screen as the game sees it: size in pixels, the safe area (y from the bottom, as the layout
/// uses it), the orientation and which orientations automatic rotation may turn to.
/// </summary>
public sealed class ScreenState
{
    public ScreenState(DeviceProfile? profile = null) => Apply(profile ?? DeviceProfile.Default);

    public int Width { get; private set; }
    public int Height { get; private set; }
    public DeviceProfile Profile { get; private set; } = DeviceProfile.Default;
    public RectF SafeArea { get; private set; }

    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.Portrait;
    public bool AutoRotateToPortrait { get; set; } = true;
    public bool AutoRotateToPortraitUpsideDown { get; set; } = true;
    public bool AutoRotateToLandscapeLeft { get; set; } = true;
    public bool AutoRotateToLandscapeRight { get; set; } = true;

    /// <summary>True when the screen is taller than wide, as a phone held upright.</summary>
    public bool IsPortrait => Height >= Width;

    /// <summary>Sets size and insets from a device profile (the window backend calls it when resized, too).</summary>
    public void Apply(DeviceProfile profile)
    {
        Profile = profile;
        Width = profile.Width;
        Height = profile.Height;
        SafeArea = new RectF(0, profile.BottomInset, profile.Width, profile.Height - profile.TopInset - profile.BottomInset);
    }
}
