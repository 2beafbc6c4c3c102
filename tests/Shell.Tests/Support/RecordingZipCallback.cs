using ICSharpCode.SharpZipLib.Zip;

namespace Shell.Tests.Support;

/// <summary>Records what a pack reported; optionally skips entries by name.</summary>
public sealed class RecordingZipCallback(Func<string, bool>? accept = null) : IZipCallback
{
    public List<string> Pre { get; } = new();
    public List<string> Post { get; } = new();
    public List<bool> Results { get; } = new();

    public bool PreZip(ZipEntry entry)
    {
        Pre.Add(entry.Name);
        return accept?.Invoke(entry.Name) ?? true;
    }

    public void PostZip(ZipEntry entry) => Post.Add(entry.Name);

    public void FinishAllZip(bool result) => Results.Add(result);

    public bool Result => Assert.Single(Results);
}
