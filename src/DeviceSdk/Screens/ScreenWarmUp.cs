using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Runtime;
using Stormkins.Engine.Ui;

namespace Stormkins.DeviceSdk.Screens;

/// <summary>
/// Gets the SDK's screens ready before the first of them opens, as the splash does for the loading screen:
/// one worker compiles the screens' code at once (the guide page and login first: a phone opens them in the
/// first frames), another gathers the screens' texts (this assembly's string literals that hold Chinese),
/// and then the engine's <see cref="PrepareAhead"/> rasterises those glyphs a little each frame. The first
/// payment sheet or real-name form then builds in the time a second one takes.
/// </summary>
internal sealed class ScreenWarmUp : Component
{
    /// <summary>The sizes the screens draw their texts at (reference pixels), from <see cref="SdkLook"/>.</summary>
    private static readonly float[] Sizes = [SdkLook.Tiny, SdkLook.Small, SdkLook.BodySize, SdkLook.ButtonLabel, SdkLook.Heading, SdkLook.Title];

    private static readonly Type[] Code =
    [
        typeof(SdkUi), typeof(ScreenTransition), typeof(GuidePage), typeof(LoginView),
        typeof(AccountCentre), typeof(RealNameForm), typeof(PaymentSheet), typeof(RewardedVideo),
        typeof(InterstitialAd), typeof(BannerView), typeof(NativeAdCard), typeof(PermissionDialog),
        typeof(Toast),
    ];

    private readonly Task<string[]> _texts = Task.Run(Texts);

    /// <summary>The screens whose code is compiled ahead, in that order.</summary>
    internal static IReadOnlyList<Type> Screens => Code;

    /// <summary>Done once the screens' code is compiled.</summary>
    internal Task CodeReady { get; } = Task.Run(() =>
    {
        foreach (var type in Code) CodeWarmUp.Compile(type);
    });

    protected override void OnFrame()
    {
        if (!_texts.IsCompleted) return;
        var prepare = Owner.AddComponent<PrepareAhead>();
        prepare.Texts = _texts.IsCompletedSuccessfully ? _texts.Result : [];
        prepare.TextSizes = Sizes;
        // The game is starting meanwhile: a small share of each frame.
        prepare.FrameBudgetMs = 2f;
        SceneObject.Destroy(this);
    }

    private static string[] Texts()
    {
        var path = typeof(ScreenWarmUp).Assembly.Location;
        if (path.Length == 0 || !File.Exists(path)) return [];
        using var pe = new PEReader(File.OpenRead(path));
        var metadata = pe.GetMetadataReader();
        var texts = new List<string>();
        if (metadata.GetHeapSize(HeapIndex.UserString) <= 1) return [];
        for (var handle = MetadataTokens.UserStringHandle(1); !handle.IsNil; handle = metadata.GetNextHandle(handle))
        {
            var text = metadata.GetUserString(handle);
            if (text.Any(c => c >= '\u2e80')) texts.Add(text);
        }
        return [.. texts];
    }
}
