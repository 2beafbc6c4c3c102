using Stormkins.Engine.Objects;
using Stormkins.Engine.Ui;

/// <summary>
/// On the entry scene's key art, before its <see cref="FadeIn"/>: when the splash already showed the key
/// art (under the SDK's screens), the picture stays up through the scene load instead of dipping to the
/// gradient and fading in again.
/// </summary>
public class KeyArtFromSplash : Component
{
    protected override void OnCreated()
    {
        if (SplashScreen.KeyArtShown && GetComponent<FadeIn>() is { } fade) fade.Duration = 0;
    }
}
