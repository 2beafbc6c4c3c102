using Shell.Tests.Support;

namespace Shell.Tests.Inner;

/// <summary>A shell world, a package server on 127.0.0.1 and a record of what each download reported.</summary>
public abstract class DownloadTestBase : IAsyncLifetime
{
    protected ShellWorld Shell { get; private set; } = null!;
    protected TestHttpServer Server { get; private set; } = null!;
    protected string TempFolder => Path.Combine(Shell.PersistentDir, "Temp");

    public async Task InitializeAsync()
    {
        Shell = new ShellWorld();
        Directory.CreateDirectory(TempFolder);
        Server = await TestHttpServer.StartAsync();
    }

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        Shell.Dispose();
    }

    protected static byte[] Package(int length) => TestHttpServer.Pattern(length);

    protected PackageRoute Route(string name, int length = 100_000) => new(Server, "/" + name + ".zip", Package(length));

    protected string CacheOf(string name) => Path.Combine(TempFolder, name + ".tmp");

    /// <summary>The version the tasks of <see cref="NewTask"/> fetch.</summary>
    protected const string Version = "1";

    protected Recorded<HotUpdateDownload_ForApp> NewTask(PackageRoute route, string name = "pkg", string? url = null)
    {
        var reports = new Recorded<HotUpdateDownload_ForApp>();
        reports.Task = new HotUpdateDownload_ForApp(url ?? route.Url, CacheOf(name), reports.Succeeded, reports.Failed) { CacheVersion = Version };
        return reports;
    }

    /// <summary>What a stopped download of the route's file left: its first bytes, recorded as of <see cref="Version"/>.</summary>
    protected void LeaveCache(PackageRoute route, byte[] part, string name = "pkg", string version = Version)
    {
        File.WriteAllBytes(CacheOf(name), part);
        HotUpdateDownload_ForApp.RecordCache(CacheOf(name), version, route.Body.Length);
    }

    /// <summary>Steps frames until the task has reported, then a few more to show it reports only once.</summary>
    protected void UntilReported<T>(Recorded<T> recorded) where T : IDownload
    {
        Shell.StepUntil(() => recorded.Reports.Count > 0);
        Shell.Step(3);
        Assert.Single(recorded.Reports);
    }

    protected static bool IsClosed(string path)
    {
        try
        {
            using var exclusive = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
    }

    protected IEnumerable<RecordedRequest> RequestsFor(PackageRoute route) =>
        Server.Requests.Where(r => route.Url.EndsWith(r.Path, StringComparison.Ordinal));

    public sealed class Recorded<T> where T : IDownload
    {
        public T Task = null!;
        public readonly List<string> Reports = new();
        public byte[]? File;

        public void Succeeded(byte[] file)
        {
            File = file;
            Reports.Add("success");
        }

        /// <summary>A handed-over archive file: its bytes are kept, the file is taken away as its receiver would.</summary>
        public void Succeeded(string archive)
        {
            Succeeded(System.IO.File.ReadAllBytes(archive));
            Archive = archive;
            System.IO.File.Delete(archive);
        }

        public string? Archive;

        public void Failed(string error) => Reports.Add("fail: " + error);
    }
}
