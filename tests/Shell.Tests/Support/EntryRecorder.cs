using ICSharpCode.SharpZipLib.Zip;

namespace Shell.Tests.Support;

/// <summary>What a pack or an unpack reported, entry by entry; optionally skips entries by name.</summary>
public abstract class EntryRecorder(Func<string, bool>? accept)
{
    public List<string> Pre { get; } = new();
    public List<string> Post { get; } = new();
    public List<bool> Results { get; } = new();

    /// <summary>The one result (fails the test when it was reported zero or several times).</summary>
    public bool Result => Assert.Single(Results);

    protected bool Before(ZipEntry entry)
    {
        Pre.Add(entry.Name);
        return accept?.Invoke(entry.Name) ?? true;
    }

    protected void After(ZipEntry entry) => Post.Add(entry.Name);

    protected void Finish(bool result) => Results.Add(result);
}
