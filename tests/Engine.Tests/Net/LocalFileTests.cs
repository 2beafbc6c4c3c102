/*
 * Checks that WebRequest can read local files and package entries through the same interface as a
 * web reply. The constructor lays out a temp folder with a small config, a large binary and a zip
 * package holding both. Test cases name their targets as templates, which Uri fills in with the
 * folder of the current instance. NetFrames.Run then sends the request and steps frames until it
 * is done, after which result, code, error and data are compared.
 */
using System.IO.Compression;
using System.Text;
using Stormkins.Engine.Net;

namespace Engine.Tests.Net;

/// <summary>Reads of shipped files: plain paths, "file" URIs and entries inside a package file ("jar:file://...!/...").</summary>
public sealed class LocalFileTests : IDisposable
{
    private readonly NetFrames _net = new();
    private readonly TempDir _temp = new();
    /// <summary>
    /// The non-ASCII text makes the byte count differ from the character count, so lengths must be
    /// counted in bytes.
    /// </summary>
    private readonly byte[] _config = Encoding.UTF8.GetBytes("{\"version\":\"1.0.3\",\"名称\":\"资源\"}");
    private readonly byte[] _big = TestHttpServer.Pattern(2_500_000);

    public LocalFileTests()
    {
        Directory.CreateDirectory(_temp["Streaming Assets"]);
        File.WriteAllBytes(Path.Combine(_temp.Path, "Streaming Assets", "HotUpdateConfig.json"), _config);
        File.WriteAllBytes(_temp["big.bin"], _big);
        // The zip's directory is written when the archive is disposed at the end of the
        // constructor, so the package is complete before a test reads it.
        using var apk = ZipFile.Open(_temp["app.apk"], ZipArchiveMode.Create);
        Add(apk, "assets/HotUpdateConfig.json", _config, CompressionLevel.Optimal);
        Add(apk, "assets/HotUpdateDlls/HotUpdate.dll.bytes", _big, CompressionLevel.Fastest);
        // This entry is stored without compression and the two above are deflated, so both ways of
        // reading an entry are covered.
        Add(apk, "assets/stored.bin", _big, CompressionLevel.NoCompression);
    }

    private static void Add(ZipArchive zip, string name, byte[] bytes, CompressionLevel level)
    {
        // An archive in Create mode allows one open entry at a time; disposing the stream here
        // lets the next Add succeed.
        using var s = zip.CreateEntry(name, level).Open();
        s.Write(bytes);
    }

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// "{dir}" gives the plain path and "{url-dir}" the escaped file URI. The slash added for the
    /// conversion is trimmed again, because the templates bring their own.
    /// </summary>
    private string Uri(string form) => form
        .Replace("{dir}", _temp.Path)
        .Replace("{url-dir}", new Uri(_temp.Path + "/").AbsoluteUri.TrimEnd('/'));

    /// <summary>
    /// The same config is asked for with a literal space and with "%20", so a URI must be unescaped
    /// while a plain path works as it stands.
    /// </summary>
    public static TheoryData<string, string> Readable => new()
    {
        { "{dir}/Streaming Assets/HotUpdateConfig.json", "config" },
        { "{url-dir}/Streaming%20Assets/HotUpdateConfig.json", "config" },
        { "file://{dir}/Streaming Assets/HotUpdateConfig.json", "config" },
        { "{url-dir}/big.bin", "big" },
        { "jar:file://{dir}/app.apk!/assets/HotUpdateConfig.json", "config" },
        { "jar:file://{dir}/app.apk!/assets/HotUpdateDlls/HotUpdate.dll.bytes", "big" },
        { "jar:file://{dir}/app.apk!/assets/stored.bin", "big" },
        { "jar:{dir}/app.apk!/assets/HotUpdateConfig.json", "config" },
    };

    [Theory]
    [MemberData(nameof(Readable))]
    public void A_local_file_or_package_entry_is_read_whole(string form, string which)
    {
        var expected = which == "config" ? _config : _big;

        var get = _net.Run(WebRequest.Get(Uri(form)));

        Assert.Equal(WebRequestResult.Success, get.Result);
        Assert.Null(get.Error);
        // No server is involved, yet a successful local read reports 200, so callers can test for
        // success as they do with HTTP.
        Assert.Equal(200, get.ResponseCode);
        Assert.Equal(expected, get.Data);
        Assert.Equal(expected.Length, get.DownloadedBytes);
    }

    [Theory]
    [InlineData("{dir}/big.bin")]
    [InlineData("jar:file://{dir}/app.apk!/assets/HotUpdateDlls/HotUpdate.dll.bytes")]
    public void Head_of_a_local_file_gives_its_length(string form)
    {
        var head = _net.Run(WebRequest.Head(Uri(form)));

        Assert.Equal(WebRequestResult.Success, head.Result);
        Assert.Equal(_big.Length.ToString(), head.GetResponseHeader("Content-Length"));
        // The body is empty and not null, even though the length of 2,500,000 is reported.
        Assert.Empty(head.Data!);
    }

    /// <summary>
    /// The third row names a folder, and the last uses a real file that is not a zip. A package
    /// that cannot be opened says "Cannot read", while a good package without the entry says
    /// "Cannot find".
    /// </summary>
    [Theory]
    [InlineData("{dir}/Streaming Assets/missing.json", "Cannot read file")]
    [InlineData("file://{dir}/nowhere/missing.json", "Cannot read file")]
    [InlineData("{dir}/Streaming Assets", "Cannot read file")]
    [InlineData("jar:file://{dir}/app.apk!/assets/missing.json", "Cannot find 'assets/missing.json'")]
    [InlineData("jar:file://{dir}/missing.apk!/assets/HotUpdateConfig.json", "Cannot read 'assets/HotUpdateConfig.json'")]
    [InlineData("jar:file://{dir}/big.bin!/assets/HotUpdateConfig.json", "Cannot read 'assets/HotUpdateConfig.json'")]
    public void A_missing_file_or_entry_is_an_error_not_an_exception(string form, string error)
    {
        var get = _net.Run(WebRequest.Get(Uri(form)));

        Assert.Equal(WebRequestResult.ConnectionError, get.Result);
        Assert.StartsWith(error, get.Error);
        // Code 0 sets a failed local read apart from the 200 of a successful one.
        Assert.Equal(0, get.ResponseCode);
    }

    [Theory]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF }, "utf-8")]
    [InlineData(new byte[] { 0xFF, 0xFE }, "utf-16")]
    [InlineData(new byte[0], "utf-8")]
    public void Text_follows_a_byte_order_mark(byte[] mark, string encoding)
    {
        const string text = "资源更新完成 ok";
        var path = _temp["text.txt"];
        // GetBytes adds no mark of its own, so the file begins with exactly the bytes of the case.
        // FF FE matches the little-endian order that "utf-16" means here; with no mark, UTF-8 is
        // expected.
        File.WriteAllBytes(path, [.. mark, .. Encoding.GetEncoding(encoding).GetBytes(text)]);

        var get = _net.Run(WebRequest.Get(path));

        // Exact equality also shows that the mark is not left in the text as a leading character.
        Assert.Equal(text, get.Text);
    }
}
