using Stormkins.Engine.Objects;

/// <summary>
/// The loading screen. It registers itself when created; the boot waits while its age hint is open.
/// </summary>
public class LoadingCanvas : Component
{
    public static LoadingCanvas? Instance { get; private set; }

    /// <summary>True while the age-hint panel is open.</summary>
    public static bool IsShowingAgeHint { get; set; }

    protected override void OnCreated() => Instance = this;

    internal static void ResetState()
    {
        Instance = null;
        IsShowingAgeHint = false;
    }
}
