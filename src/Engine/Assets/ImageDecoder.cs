using StbImageSharp;
using Stormkins.Engine.Rendering;

namespace Stormkins.Engine.Assets;

/// <summary>Turns PNG and JPEG files (and the other formats the decoder knows) into textures.</summary>
public static class ImageDecoder
{
    /// <summary>Largest side accepted: a forged header must not make us allocate gigabytes.</summary>
    public const int MaxSide = 16384;

    /// <summary>Decodes a picture; bytes that are not one throw <see cref="InvalidDataException"/>.</summary>
    public static Texture Decode(byte[] bytes, string name = "")
    {
        ArgumentNullException.ThrowIfNull(bytes);
        try
        {
            using (var probe = new MemoryStream(bytes, writable: false))
            {
                var info = ImageInfo.FromStream(probe) ?? throw new InvalidDataException($"'{name}' is not a picture");
                if (info.Width <= 0 || info.Height <= 0 || info.Width > MaxSide || info.Height > MaxSide)
                    throw new InvalidDataException($"'{name}' is {info.Width}x{info.Height}, outside 1..{MaxSide}");
            }
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            return new Texture(image.Width, image.Height, image.Data, name);
        }
        // The decoder reports bad data with plain exceptions of several kinds.
        catch (Exception ex) when (ex is not (InvalidDataException or OutOfMemoryException))
        {
            throw new InvalidDataException($"'{name}' cannot be decoded: {ex.Message}", ex);
        }
    }

    /// <summary>Decodes a picture, or gives null when the bytes are not one.</summary>
    public static Texture? TryDecode(byte[] bytes, string name = "")
    {
        try
        {
            return Decode(bytes, name);
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }
}
