using System.Collections;
using Bridge;
using Stormkins.Engine;
using Stormkins.Engine.Assets;
using Stormkins.Engine.Hosting;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Rendering;
using Stormkins.Engine.Tasks;
using Stormkins.Engine.Tweening;
using Stormkins.Engine.Ui;

/// <summary>
/// The first screen: locks portrait, starts the adapters early so the SDK initialises while the icon
/// fades in and grows, then loads the entry scene "Load". Under the SDK's own screens it shows the
/// loading screen's key art, so a phone's guide page and login sit over it, as they do after the load.
/// </summary>
public class SplashScreen : Component
{
    public const string NextScene = "Load";
    public const string IconPath = "Icon";
    private const string KeyArtPath = "KeyArt";
    private const string KeyArtPictureName = "Textures/LoadingBg";

    /// <summary>Seconds the key art takes to fade in under an SDK screen.</summary>
    private const float KeyArtFadeSeconds = 0.3f;

    /// <summary>Frames the SDK's screen has to itself before the key art's picture goes to the device under it.</summary>
    private const int KeyArtAfterFrames = 10;

    /// <summary>True once the splash has shown the key art: the entry scene then shows it at once instead of fading it in again.</summary>
    internal static bool KeyArtShown { get; private set; }
    static SplashScreen() => ClassWideState.Register(typeof(SplashScreen), () => KeyArtShown = false);

    private UiImage iconImg = null!;
    private UiImage? keyArt;
    private Task<Texture?>? keyArtPicture;
    private long keyArtAsked;

    /// <summary>The key art's decoding, once asked for (for tests that wait for it).</summary>
    internal Task? KeyArtPicture => keyArtPicture;

    protected override void OnCreated()
    {
        iconImg = Owner.Find(IconPath)?.GetComponent<UiImage>()
            ?? throw new InvalidOperationException($"the splash screen has no image at \"{IconPath}\"");
        keyArt = Owner.Find(KeyArtPath)?.GetComponent<UiImage>();
        KeyArtShown = false;
    }

    protected override void OnFrame()
    {
        if (keyArt is null || KeyArtShown) return;
        var frame = Owner.World.Time.FrameCount;
        if (keyArtPicture is null)
        {
            if (!SDK.IsEverCallInit || !SDK.Current.IsShowingOwnScreens) return;
            // A full-screen picture: decoded on a worker (the resources cache locks), not in the frame the screen opens.
            keyArtPicture = Task.Run(() => Resources.LoadTexture(KeyArtPictureName));
            keyArtAsked = frame;
        }
        if (!keyArtPicture.IsCompleted || frame < keyArtAsked + KeyArtAfterFrames) return;
        KeyArtShown = true;
        if (keyArtPicture.IsCompletedSuccessfully) keyArt.Picture = keyArtPicture.Result;
        if (keyArt.Picture is null) return;
        keyArt.FadeTo(1f, KeyArtFadeSeconds);
    }

    protected override void OnStarted()
    {
        PortraitLock.Apply(Owner.World.Screen);
        StartTask(SplashScreen_IE());
        PrefsAdapter.Init();
        App.Init();
        SDK.Init();
    }

    private IEnumerator SplashScreen_IE()
    {
        var screen = Owner.World.Screen;
        while (screen.Height < screen.Width) yield return null;
        yield return Wait.EndOfFrame;
        iconImg.Color = new Color(1, 1, 1, 0.5f);
        iconImg.Owner.Rect.Scale = 0.5f;
        iconImg.FadeTo(1f, 1f);
        Tween.ScaleTo(iconImg.Owner, 1f, 1f);
        yield return Wait.Seconds(2);
        iconImg.FadeTo(0f, 0.5f);
        yield return Wait.Seconds(0.5);
        Owner.World.Scenes.Load(NextScene);
    }
}
