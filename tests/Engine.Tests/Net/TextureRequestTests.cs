/*
 * Checks WebRequest.GetTexture, which downloads a picture and decodes it into RGBA pixels. Encode
 * builds PNG and JPEG bytes in memory, the shared server answers with them, and NetFrames.Run
 * steps frames until the request is done. The failure tests separate a reply that arrives but
 * cannot be decoded from one whose status is already an error.
 */
using StbImageWriteSharp;
using Stormkins.Engine.Net;

namespace Engine.Tests.Net;

public class TextureRequestTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private readonly TestHttpServer _server = fixture.Server;
    private readonly NetFrames _net = new();

    // 3 x 2: top row red, green, blue; bottom row white, black, half-transparent grey.
    private static readonly byte[] Pixels =
    [
        255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255,
        255, 255, 255, 255, 0, 0, 0, 255, 128, 128, 128, 128,
    ];

    private static byte[] Encode(Action<ImageWriter, Stream> write)
    {
        using var stream = new MemoryStream();
        write(new ImageWriter(), stream);
        return stream.ToArray();
    }

    [Fact]
    public void A_png_decodes_into_rgba_rows_from_the_top()
    {
        var png = Encode((w, s) => w.WritePng(Pixels, 3, 2, ColorComponents.RedGreenBlueAlpha, s));
        _server.ServeBytes("/pic.png", png, contentType: "image/png");

        var get = _net.Run(WebRequest.GetTexture(_server.Url("/pic.png")));

        Assert.Equal(WebRequestResult.Success, get.Result);
        Assert.NotNull(get.Texture);
        Assert.Equal((3, 2), (get.Texture.Width, get.Texture.Height));
        // PNG is lossless, so the 3 x 2 x 4 = 24 bytes must match exactly, including the
        // half-transparent pixel, whose colour must not be scaled by its alpha.
        Assert.Equal(Pixels, get.Texture.Pixels);
        // The encoded bytes stay available beside the decoded picture.
        Assert.Equal(png, get.Data);
    }

    [Fact]
    public void A_jpeg_decodes_to_its_own_size()
    {
        // 16 x 8 = 128 pixels of three bytes each, all one colour.
        var solid = Enumerable.Repeat(new byte[] { 200, 40, 40 }, 16 * 8).SelectMany(p => p).ToArray();
        var jpeg = Encode((w, s) => w.WriteJpg(solid, 16, 8, ColorComponents.RedGreenBlue, s, 95));
        _server.ServeBytes("/pic.jpg", jpeg, contentType: "image/jpeg");

        var get = _net.Run(WebRequest.GetTexture(_server.Url("/pic.jpg")));

        Assert.Equal(WebRequestResult.Success, get.Result);
        Assert.Equal((16, 8), (get.Texture!.Width, get.Texture.Height));
        var first = get.Texture.Pixels.AsSpan(0, 4).ToArray();
        // JPEG is lossy, so the colour is checked within 10 of the 200 and 40 that went in. The
        // source has no alpha, which must come out as 255.
        Assert.InRange(first[0], 190, 210);
        Assert.InRange(first[1], 30, 50);
        Assert.Equal(255, first[3]);
    }

    [Fact]
    public void A_body_that_is_no_picture_is_a_data_processing_error()
    {
        // The download itself succeeds, so the status stays 200 and the text stays readable; the
        // decoding step is what fails.
        _server.ServeBytes("/broken.png", "<html>not a picture</html>"u8.ToArray());

        var get = _net.Run(WebRequest.GetTexture(_server.Url("/broken.png")));

        Assert.Equal(WebRequestResult.DataProcessingError, get.Result);
        Assert.Equal(200, get.ResponseCode);
        Assert.Null(get.Texture);
        Assert.StartsWith("Cannot decode the picture", get.Error);
        Assert.Equal("<html>not a picture</html>", get.Text);
    }

    [Fact]
    public void A_missing_picture_is_a_protocol_error_and_is_not_decoded()
    {
        _server.ServeStatus("/gone.png", 404, "gone");

        var get = _net.Run(WebRequest.GetTexture(_server.Url("/gone.png")));

        // The body "gone" is no picture either, so this result, and not a data processing error,
        // shows that the status is judged before any decoding.
        Assert.Equal(WebRequestResult.ProtocolError, get.Result);
        Assert.Null(get.Texture);
    }
}
