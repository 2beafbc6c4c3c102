using System.Collections;
using Bridge;
using Stormkins.Engine;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Tasks;
using Stormkins.Engine.Tweening;
using Stormkins.Engine.Ui;

/// <summary>
/// The first screen: locks portrait, starts the adapters early so the SDK initialises while the icon
/// fades in and grows, then loads the entry scene "Load".
/// </summary>
public class SplashScreen : Component
{
    public const string NextScene = "Load";
    public const string IconPath = "Icon";

    private UiImage iconImg = null!;

    protected override void OnCreated()
    {
        iconImg = Owner.Find(IconPath)?.GetComponent<UiImage>()
            ?? throw new InvalidOperationException($"the splash screen has no image at \"{IconPath}\"");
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
