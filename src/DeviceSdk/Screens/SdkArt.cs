using Stormkins.Engine.Assets;
using Stormkins.Engine.Rendering;

namespace Stormkins.DeviceSdk.Screens;

/// <summary>
/// The pictures of the SDK's screens (tools/make-ui-art.sh draws them), built into the stand-in. They are
/// decoded on a worker as soon as the stand-in starts, so no screen decodes a picture in the frame it opens.
/// </summary>
internal sealed class SdkArt
{
    public const string RewardHero = "RewardHero", Gem = "Gem", Paid = "Paid", Farm = "Farm", Stars = "Stars", StarsIcon = "StarsIcon";

    private static readonly string[] Names = [RewardHero, Gem, Paid, Farm, Stars, StarsIcon];

    private readonly Task<Dictionary<string, Texture>> _decoding = Task.Run(Decode);

    /// <summary>The picture, or null when it is not built in or cannot be read (the screen then draws without it).</summary>
    public Texture? this[string name] => _decoding.Result.GetValueOrDefault(name);

    private static Dictionary<string, Texture> Decode()
    {
        var assembly = typeof(SdkArt).Assembly;
        var pictures = new Dictionary<string, Texture>(StringComparer.Ordinal);
        foreach (var name in Names)
        {
            using var stream = assembly.GetManifestResourceStream("Art/" + name + ".png");
            if (stream is null) continue;
            using var bytes = new MemoryStream();
            stream.CopyTo(bytes);
            if (ImageDecoder.TryDecode(bytes.ToArray(), name) is { } texture) pictures[name] = texture;
        }
        return pictures;
    }
}
