using ICSharpCode.SharpZipLib.Zip;

namespace Shell.Tests.Support;

/// <summary>What a pack or an unpack reported, entry by entry, from any thread; optionally skips entries by name.</summary>
public abstract class EntryRecorder(Func<string, bool>? accept)
{
    private readonly object _gate = new();

    public List<string> Pre { get; } = new();
    public List<string> Post { get; } = new();
    public List<bool> Results { get; } = new();

    /// <summary>The threads that reported written entries.</summary>
    public HashSet<int> PostThreads { get; } = new();

    /// <summary>The one result (fails the test when it was reported zero or several times).</summary>
    public bool Result => Assert.Single(Results);

    protected bool Before(ZipEntry entry)
    {
        lock (_gate) Pre.Add(entry.Name);
        return accept?.Invoke(entry.Name) ?? true;
    }

    protected void After(ZipEntry entry)
    {
        lock (_gate)
        {
            Post.Add(entry.Name);
            PostThreads.Add(Environment.CurrentManagedThreadId);
        }
    }

    protected void Finish(bool result)
    {
        lock (_gate) Results.Add(result);
    }
}
