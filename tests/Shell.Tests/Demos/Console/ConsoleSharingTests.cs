/*
 * Checks what the console hands to other apps and SDKs when something is shared or a marketing
 * event is logged, and two helpers that can be called directly. The press tests go through the rig
 * and then read the recorded Java calls, decoding the JSON argument to see the data that was
 * built. The image file, BuildSettings.Current and Application.Paths live outside a single rig, so
 * tests that touch them set up the state they need themselves.
 */
using Bridge;
using OrvixNS;
using Stormkins.Engine.Java;
using Stormkins.Engine.Json;
using Stormkins.Engine.Platform;

namespace Shell.Tests.Orvix.Demo;

/// <summary>The share image, the share data the rows build, the marketing SDK's calls and the channel rule.</summary>
public class ConsoleSharingTests
{
    /// <summary>
    /// The first four of the eight bytes that open a PNG file; enough to tell the format, so
    /// comparisons cut the data to four bytes.
    /// </summary>
    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G'];

    [Fact]
    public void A_share_writes_the_share_image_once_and_hands_its_path_on()
    {
        using var rig = new ConsoleRig();
        var path = rig.Console.PersistentDataPathForFile(ListDemoManager.ShareImageFile);
        // With the file gone, the first share has to write it. File.Delete does not fail when the
        // file is absent, as long as its directory exists.
        File.Delete(path);
        try
        {
            rig.Press("share to qq");
            var written = File.GetLastWriteTimeUtc(path);
            rig.Press("share to weibo");

            // The content must be PNG although the file name ends in .jpeg. An unchanged write
            // time after the second share shows that the existing file was reused.
            Assert.Equal(PngSignature, File.ReadAllBytes(path)[..4]);
            Assert.Equal(written, File.GetLastWriteTimeUtc(path));
            var qq = JavaRuntime.Current.Calls.First(c => c.Member == "openShareToQQ");
            // The payload is found by its opening brace, not by its position among the arguments.
            var data = JsonValue.Parse(qq.Args.OfType<string>().First(a => a.StartsWith('{'))) as Dictionary<string, object?>;
            Assert.Equal(path, data!["image"]);
            Assert.Equal("https://stormkins.example/share", data["targetUrl"]);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// The three text fields act as switches: "1" selects invite, the timeline or the mini program,
    /// and empty text leaves share, the session and the image. The last column names the member
    /// that mediaObject must carry for that media type.
    /// </summary>
    [Theory]
    [InlineData("", "", "", (int)OrvixAppSharedCampaignType.share, (int)OrvixAppSharedScene.Session, (int)OrvixAppSharedMediaType.Image, "imageData")]
    [InlineData("1", "1", "", (int)OrvixAppSharedCampaignType.invite, (int)OrvixAppSharedScene.Timeline, (int)OrvixAppSharedMediaType.Image, "imageData")]
    [InlineData("", "", "1", (int)OrvixAppSharedCampaignType.share, (int)OrvixAppSharedScene.Session, (int)OrvixAppSharedMediaType.MiniProgram, "originId")]
    public void The_wechat_share_is_built_from_the_fields(string campaign, string timeline, string miniProgram, int campaignType, int scene, int mediaType, string mediaMember)
    {
        using var rig = new ConsoleRig();
        (rig.Console.appSharedCampaignType, rig.Console.appSharedTimeline, rig.Console.appSharedMiniProgram, rig.Console.appSharedTitle) = (campaign, timeline, miniProgram, "风暴精灵");

        rig.Press("share to wechat");

        var call = JavaRuntime.Current.Calls.First(c => c.Member == "openShareToWeChat");
        var data = (Dictionary<string, object?>)JsonValue.Parse(call.Args.OfType<string>().First(a => a.StartsWith('{')))!;
        // The parser returns whole numbers as long, and unboxing needs that exact type, so the
        // expected enum numbers are widened to match.
        Assert.Equal(((long)campaignType, (long)scene, (long)mediaType, "风暴精灵"), ((long)data["campaignType"]!, (long)data["shareScene"]!, (long)data["mediaType"]!, (string)data["title"]!));
        var png = Convert.FromBase64String((string)data["thumbData"]!);
        Assert.Equal(PngSignature, png[..4]);
        Assert.False(string.IsNullOrEmpty(((Dictionary<string, object?>)data["mediaObject"]!)[mediaMember] as string));
        // The same press also opens a Facebook share, so this row makes more than one bridge call.
        Assert.Contains(JavaRuntime.Current.Calls, c => c.Member == "openShareToFacebook" && c.Args.Contains("entrance"));
    }

    /// <summary>
    /// On Android the file goes beside the persistent directory: /phone/files/persistent gives
    /// /phone/files. On iOS it goes into Documents under the parent directory, whether the path
    /// given ends in Documents or Library. SDK_Empty ignores the persistent path and uses the
    /// directory that holds /app/Assets.
    /// </summary>
    [Theory]
    [InlineData("SDK_Android", "/phone/files/persistent", "/phone/files/demoappshare.jpeg")]
    [InlineData("SDK_iOS", "/var/mobile/Containers/Data/Application/A1/Documents", "/var/mobile/Containers/Data/Application/A1/Documents/demoappshare.jpeg")]
    [InlineData("SDK_iOS", "/var/mobile/App/Library", "/var/mobile/App/Documents/demoappshare.jpeg")]
    [InlineData("SDK_Empty", "/ignored", "/app/demoappshare.jpeg")]
    public void The_share_image_path_follows_the_platform(string adapter, string persistent, string expected)
    {
        using var rig = new ConsoleRig();
        // Adapter and paths change after the console has started, so the path must be worked out
        // on each call and not remembered.
        BuildSettings.Current.SdkAdapter = adapter;
        Application.Paths = new AppPaths(persistent, "/app/Assets/StreamingAssets", "/app/Assets");

        Assert.Equal(expected, rig.Console.PersistentDataPathForFile(ListDemoManager.ShareImageFile));
    }

    [Fact]
    public void DeCompress_gives_a_copy_that_does_not_share_the_pixels()
    {
        using var rig = new ConsoleRig();
        // Two pixels of four bytes each. The source is changed only after the copy is made; if
        // both shared one array, the copy would start with 9 instead of 1.
        var source = new Stormkins.Engine.Rendering.Texture(2, 1, [1, 2, 3, 255, 4, 5, 6, 255], "demoappshare");

        var copy = rig.Console.DeCompress(source);
        source.Pixels[0] = 9;

        Assert.Equal((2, 1), (copy.Width, copy.Height));
        Assert.Equal(new byte[] { 1, 2, 3, 255, 4, 5, 6, 255 }, copy.Pixels);
    }

    [Fact]
    public void Marketing_presses_call_the_marketing_sdk_instance_with_java_typed_arguments()
    {
        using var rig = new ConsoleRig();
        rig.ClearCalls();
        // Taken before the presses so that the last check can show that every Java object handle
        // they opened was released again.
        var handles = JavaRuntime.Current.LiveHandleCount;

        rig.Press("log market custom event");
        rig.Press("log market register");
        rig.Press("log market purchase");

        // Filtering on instance calls leaves out the static getInstance calls, which are counted
        // separately below: one for each press, so the instance is fetched anew every time.
        var calls = JavaRuntime.Current.Calls.Where(c => c.Kind == JavaCallKind.CallMethod).ToList();
        Assert.Equal(["logCustomEvent", "onRegister", "onPurchase"], calls.Select(c => c.Member));
        Assert.Equal("(Ljava/lang/String;Ljava/util/Map;)V", calls[0].Signature);
        Assert.Equal(["wechat", true], calls[1].Args);
        Assert.Equal(["gift", "flower", "008", 1, "wechat", "¥", true, 1], calls[2].Args);
        Assert.Equal(3, JavaRuntime.Current.Calls.Count(c => c.Kind == JavaCallKind.CallStatic && c.Member == "getInstance" && c.ClassName == BuildSettings.Current.JavaMarketingClass));
        Assert.Equal(handles, JavaRuntime.Current.LiveHandleCount);
    }

    /// <summary>
    /// The flag counts only as the string "true" in the first map of the list; a JSON true does
    /// not. A missing or empty list is simply false. Null stands for a FormatException, expected
    /// when common_configs is not a list or its first element is not a map.
    /// </summary>
    public static TheoryData<string, bool?> ChannelParams => new()
    {
        { "{}", false },
        { "{\"common_configs\":[]}", false },
        { "{\"common_configs\":[{\"is_hard_core_channel\":\"true\"}]}", true },
        { "{\"common_configs\":[{\"is_hard_core_channel\":true}]}", false },
        { "{\"common_configs\":[{\"is_hard_core_channel\":\"false\"}]}", false },
        { "{\"common_configs\":{\"is_hard_core_channel\":\"true\"}}", null },
        { "{\"common_configs\":[\"true\"]}", null },
    };

    [Theory]
    [MemberData(nameof(ChannelParams))]
    public void The_hard_core_channel_needs_a_list_whose_first_map_says_so(string cpParams, bool? expected)
    {
        var map = (Dictionary<string, object?>)JsonValue.Parse(cpParams)!;
        if (expected is { } result) Assert.Equal(result, ListDemoManager.IsHardCoreChannel(map));
        else Assert.Throws<FormatException>(() => ListDemoManager.IsHardCoreChannel(map));
    }
}
