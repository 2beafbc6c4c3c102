/*
 * Turns the argument list into one options object that the rest of the player reads. Parse makes a
 * single pass: two local functions take the value that follows an option and move the index past
 * it, then checks after the loop refuse options that contradict each other. A wrong argument ends
 * in a FormatException, which Program prints with the usage text before it returns the failure
 * code. Files named here are not opened, so a missing one shows up later, in PlayerHost or
 * DeviceSdkSetup. The setters are private, so a run sees the values as they were parsed.
 */
using System.Globalization;
using Bridge;
using Stormkins.Engine.Platform;

namespace Stormkins.Player;

/// <summary>The player's command line.</summary>
public sealed class PlayerOptions
{
    /// <summary>
    /// Printed to standard error after a FormatException and to standard output for --help. The
    /// defaults and exit codes in it are typed by hand: 60, "Splash", 120 and 7301 repeat the
    /// initialisers below, and the codes repeat PlayerHost's constants, so change both places
    /// together.
    /// </summary>
    public const string Usage = """
        usage: Stormkins.Player [options]
          --headless                      no window; everything else runs as in a windowed run (also the
                                          case without a display, said in one line)
          --fps N                         frame pacing; 0 runs frames as fast as possible (default 60)
          --fixed-step                    game time moves 1/fps (1/60 with --fps 0) per frame, whatever the real time
          --scene NAME                    first scene (default "Splash")
          --data-dir DIR                  persistent-data folder (default: the user's data folder for the app,
                                          ~/.local/share/Stormkins on Linux)
          --fresh                         start from an empty data folder: a new one under the temp folder
                                          (its path is printed); the usual one is left as it is
          --config FILE                   JSON overrides of the project configuration fields
          --settings FILE                 JSON overrides of the build settings
          --hot-patch URL                 base address of the hot-patch service
          --dev-content NAME              content version the embedded dev server hands out (v1, v2)
          --device WxH[+top,bottom]       screen size and safe-area insets in pixels (default 1080x1920)
          --sdk editor|android|ios        the SDK adapter (default: the build settings' SdkAdapter, the editor's);
                                          android and ios log in through the stand-in of the native SDK, its
                                          screens waiting for clicks (headless: answered by its script)
          --answer confirm|cancel         press that button of every question dialog after one second
          --exit-when-game-created        exit 0 as soon as the game's root object exists
          --timeout S                     exit 3 after S seconds of real time
          --screenshot FILE               save frame N (--screenshot-frame N, default 1) as PNG
          --screenshot-count C            a sequence of C frames from N (FILE-NNNNN.png), one every
                                          --screenshot-every K frames (default 1)
          --exit-after-frames N           quit after N frames
          --frame-times FILE              at the end, write each frame's start (Unix us) and work time (ms)
        the stand-in of the native SDK (its screens over the game, its answers through the bridge):
          --device-sdk                    install it; a device adapter of the build settings installs it too
          --sdk-script FILE|JSON          answer its screens by script and make chosen Java methods fail
                                          (default headless: agree, visitor login, confirm payment, watch to the end)
          --sdk-latency MS                milliseconds before each of its answers (default 120)
          --sdk-seed N                    seed of its made-up accounts, codes and rankings (default 7301)
          --sdk-call OPERATION            call a bridge operation once the first scene runs (repeatable, one a
                                          second): showGuidPageView, showLoginView, showAccountCenter,
                                          showRealNameView, startPayment, showRewardVideoAd, showInterstitialAd,
                                          showBanner, showNativeAdFixed, requestPermission, loginWithVisitor, init,
                                          wait (a second with no call)
        the demo console (--scene DemoConsole, always on the stand-in):
          --console-press ROW             press a console row once the scene runs (repeatable, one a second);
                                          ROW#N presses the row's N-th repeat, counting from 0
        unattended play:
          --press PATH                    press the button at that object path, such as
                                          "DemoGame/GameCanvas/Safe/Bottom/BtnShop" (repeatable, one every 2 s)
        exit codes: 0 normal end, 1 failure, 2 the shell quit itself, 3 timeout, 4 the data folder is in use
        """;

    /// <summary>
    /// What was asked for, not necessarily how the run goes: PlayerHost copies it to a local and
    /// turns that on when there is no display.
    /// </summary>
    public bool Headless { get; private set; }
    /// <summary>
    /// 0 means no pacing. The fixed-step clock cannot divide by it, so PlayerHost uses 60 there and
    /// each frame moves game time by 1/60 s.
    /// </summary>
    public int Fps { get; private set; } = 60;
    public bool FixedStep { get; private set; }
    public string Scene { get; private set; } = "Splash";
    public string? DataDir { get; private set; }
    public bool Fresh { get; private set; }
    /// <summary>
    /// PlayerHost merges this file last, so its fields win over those of a store build's studio
    /// configuration.
    /// </summary>
    public string? ConfigFile { get; private set; }
    /// <summary>
    /// Laid over the shipped settings before --sdk and --hot-patch are applied, so those two
    /// options win over the same settings in this file.
    /// </summary>
    public string? SettingsFile { get; private set; }
    /// <summary>
    /// Null lets a development build start its embedded server when the configuration turns the hot
    /// update on; an address here prevents that.
    /// </summary>
    public string? HotPatch { get; private set; }
    public string? DevContent { get; private set; }
    public DeviceProfile Device { get; private set; } = DeviceProfile.Default;
    public string? Answer { get; private set; }

    /// <summary>The SDK adapter's type name that --sdk chose; null keeps the build settings' one.</summary>
    public string? SdkAdapter { get; private set; }
    public bool ExitWhenGameCreated { get; private set; }
    /// <summary>
    /// Null sets no limit. The limit is compared with a stopwatch, so --fixed-step does not stretch
    /// or shorten it.
    /// </summary>
    public double? TimeoutSeconds { get; private set; }
    public string? Screenshot { get; private set; }
    public long ScreenshotFrame { get; private set; } = 1;
    public int ScreenshotCount { get; private set; } = 1;
    public int ScreenshotEvery { get; private set; } = 1;
    public long? ExitAfterFrames { get; private set; }
    public string? FrameTimesFile { get; private set; }
    public bool Help { get; private set; }
    public bool DeviceSdk { get; private set; }
    /// <summary>
    /// Kept as typed. DeviceSdkSetup decides what it is: text whose first character after white
    /// space is '{' is parsed as JSON, other text is a file path, and blank text is refused there.
    /// </summary>
    public string? SdkScript { get; private set; }
    public int SdkLatency { get; private set; } = 120;
    public int SdkSeed { get; private set; } = 7301;
    public List<string> SdkCalls { get; } = new();
    public List<string> ConsolePresses { get; } = new();
    public List<string> Presses { get; } = new();

    /// <summary>Reads the arguments; a wrong one throws <see cref="FormatException"/> saying which.</summary>
    public static PlayerOptions Parse(IReadOnlyList<string> args)
    {
        var o = new PlayerOptions();
        // Value moves i on to the value it returns, so the loop's own step lands on the next
        // option. With --fps 30 --headless, i is 0 at --fps, 1 after Value and 2 for --headless. A
        // repeated single-value option keeps its last value; the list options add up in order.
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            string Value()
            {
                // A following argument that begins with "--" counts as the next option, so
                // "--scene --headless" reports a missing value instead of loading a scene called
                // "--headless". A single dash passes: "-5" is returned and left to the caller to
                // judge.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException($"{name} needs a value");
                return args[++i];
            }
            long Count(long min)
            {
                var text = Value();
                // NumberStyles.None admits digits alone, so a sign, a space, a decimal point or a
                // group separator fails, and so does a number too large for a long. All of these
                // give the same message as a value below min.
                if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < min)
                    throw new FormatException($"{name} takes a whole number of at least {min}, not '{text}'");
                return n;
            }
            // Names match whole and by case: "--fps=30" and "--FPS" both fall through to the
            // unknown-option error.
            switch (name)
            {
                case "--headless": o.Headless = true; break;
                // The cap is applied while the number is still a long, so the cast cannot
                // overflow: 5000 becomes 1000, and 0 stays 0.
                case "--fps": o.Fps = (int)Math.Min(Count(0), 1000); break;
                case "--fixed-step": o.FixedStep = true; break;
                case "--scene": o.Scene = Value(); break;
                case "--data-dir": o.DataDir = Value(); break;
                case "--fresh": o.Fresh = true; break;
                case "--config": o.ConfigFile = Value(); break;
                case "--settings": o.SettingsFile = Value(); break;
                case "--hot-patch": o.HotPatch = HotPatchAddress(Value()); break;
                case "--dev-content": o.DevContent = Value(); break;
                case "--device": o.Device = DeviceProfile.Parse(Value()); break;
                case "--answer":
                    var answer = Value();
                    o.Answer = answer is "confirm" or "cancel" ? answer : throw new FormatException($"--answer takes confirm or cancel, not '{answer}'");
                    break;
                case "--sdk":
                    var sdk = Value();
                    // Find returns a default tuple when no name matches; its Adapter is null, and
                    // that is what triggers the error.
                    o.SdkAdapter = Array.Find(SdkAdapters, a => a.Name == sdk).Adapter
                        ?? throw new FormatException($"--sdk takes {string.Join(", ", SdkAdapters.Select(a => a.Name))}, not '{sdk}'");
                    break;
                case "--exit-when-game-created": o.ExitWhenGameCreated = true; break;
                case "--timeout":
                    var t = Value();
                    // The Float style accepts "0.5" and "1e3" (1000 s). NaN fails the s > 0 test,
                    // and IsFinite stops infinity, which would be a limit that is never reached.
                    o.TimeoutSeconds = double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 && double.IsFinite(s)
                        ? s
                        : throw new FormatException($"--timeout takes a positive number of seconds, not '{t}'");
                    break;
                case "--screenshot": o.Screenshot = Value(); break;
                case "--screenshot-frame": o.ScreenshotFrame = Count(1); break;
                case "--screenshot-count": o.ScreenshotCount = (int)Count(1); break;
                case "--screenshot-every": o.ScreenshotEvery = (int)Count(1); break;
                case "--exit-after-frames": o.ExitAfterFrames = Count(1); break;
                case "--frame-times": o.FrameTimesFile = Value(); break;
                case "--device-sdk": o.DeviceSdk = true; break;
                case "--console-press": o.ConsolePresses.Add(Value()); break;
                case "--sdk-script": o.SdkScript = Value(); o.DeviceSdk = true; break;
                case "--sdk-latency": o.SdkLatency = (int)Math.Min(Count(0), 60_000); o.DeviceSdk = true; break;
                // A larger seed is lowered instead of refused: 3000000000 becomes 2147483647.
                case "--sdk-seed": o.SdkSeed = (int)Math.Min(Count(0), int.MaxValue); o.DeviceSdk = true; break;
                case "--sdk-call":
                    var call = Value();
                    // The "Player." prefix is needed: inside this class plain SdkCalls means the
                    // list property, not the type that holds the known operations.
                    o.SdkCalls.Add(Player.SdkCalls.Known.Contains(call) ? call : throw new FormatException($"--sdk-call takes one of {string.Join(", ", Player.SdkCalls.Known)}, not '{call}'"));
                    o.DeviceSdk = true;
                    break;
                case "--press": o.Presses.Add(Value()); break;
                // Parsing goes on after this, so a wrong option or a conflict elsewhere on the
                // line is still reported as an error instead of showing the help.
                case "--help" or "-h": o.Help = true; break;
                default: throw new FormatException($"unknown option '{name}'");
            }
        }
        // These checks wait until the loop is done so that the order of the options does not
        // matter. PlayerHost starts the embedded server only when HotPatch is null, so the content
        // version would have no effect here.
        if (o.DevContent is not null && o.HotPatch is not null)
            throw new FormatException("--dev-content picks the embedded server's content; it does not apply with --hot-patch");
        // PlayerHost would take the new temp folder and ignore the named one.
        if (o.Fresh && o.DataDir is not null) throw new FormatException("--fresh picks a new empty data folder; it does not apply with --data-dir");
        // Catches the conflict that was typed; a screenshot run that merely finds no display is
        // refused later, by PlayerHost.
        if (o.Headless && o.Screenshot is not null) throw new FormatException("--screenshot needs a window; leave out --headless");
        return o;
    }

    /// <summary>The devices --sdk names, with the adapter each installs.</summary>
    private static readonly (string Name, string Adapter)[] SdkAdapters =
        [("editor", nameof(SDK_Empty)), ("android", nameof(SDK_Android)), ("ios", nameof(SDK_iOS))];

    /// <summary>
    /// The scheme test is needed because other absolute URIs, such as file ones, parse too. The
    /// text comes back as typed apart from its trailing slashes, not in the form Uri would
    /// normalise it to.
    /// </summary>
    private static string HotPatchAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? text.TrimEnd('/')
            : throw new FormatException($"--hot-patch takes an http(s) address, not '{text}'");
}
