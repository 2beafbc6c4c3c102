using ICSharpCode.SharpZipLib.Zip;

namespace Shell.Tests.Support;

/// <summary>Records what an unpack reported; optionally skips entries by name.</summary>
public sealed class RecordingUnzipCallback(Func<string, bool>? accept = null) : IUnzipCallback
{
    public List<string> Pre { get; } = new();
    public List<string> Post { get; } = new();
    public List<bool> Results { get; } = new();

    public bool PreUnzip(ZipEntry entry)
    {
        Pre.Add(entry.Name);
        return accept?.Invoke(entry.Name) ?? true;
    }

    public void PostUnzip(ZipEntry entry) => Post.Add(entry.Name);

    public void FinishAllUnzip(bool result) => Results.Add(result);

    /// <summary>The one result of the unpack (fails the test when it was reported zero or several times).</summary>
    public bool Result => Assert.Single(Results);
}
