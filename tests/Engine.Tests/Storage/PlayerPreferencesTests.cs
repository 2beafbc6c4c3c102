/*
 * Tests the preferences store against real files in a temporary folder, with a hand-moved clock
 * driving its delayed writes. Most tests write through one instance and open another on the same
 * path, so what they read must have come from disk. File-layer substitutes count writes and
 * flushes or break off partway, which shows when the store writes and what survives a failure. Log
 * lines are collected by level through a static event, so each test can check what was reported.
 */
using System.Text;
using Stormkins.Engine.Logging;
using Stormkins.Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class PlayerPreferencesTests : IDisposable
{
    private readonly TempDir _temp = new();
    private readonly List<string> _errors = new();
    private readonly List<string> _warnings = new();
    private readonly ManualTimeProvider _time = new();

    public PlayerPreferencesTests()
    {
        EngineLog.SetConsole(TextWriter.Null);
        // The event is static and outlives the test, so Dispose must detach this handler or later
        // tests would still feed these lists.
        EngineLog.LineWritten += OnLine;
    }

    public void Dispose()
    {
        EngineLog.LineWritten -= OnLine;
        EngineLog.SetConsole(Console.Out);
        _temp.Dispose();
    }

    private void OnLine(LogLevel level, string text)
    {
        if (level == LogLevel.Error) _errors.Add(text);
        if (level == LogLevel.Warning) _warnings.Add(text);
    }

    private string StorePath => Path.Combine(_temp.Path, PlayerPreferences.FileName);

    /// <summary>
    /// Every call builds a new instance on the same path, so reopening reads the file again instead
    /// of sharing values in memory.
    /// </summary>
    private PlayerPreferences Open(IStoreFiles? files = null) => new(StorePath, files, _time);

    [Fact]
    public void Values_survive_a_save_and_reopen_by_key_and_kind()
    {
        using (var p = Open())
        {
            p.SetInt("CanSave", 1);
            p.SetFloat("volume", 0.3f);
            p.SetFloat("odd", float.NaN);
            p.SetString("名字", "张三 \"quoted\"");
            p.SetString("gone", "x");
            p.DeleteKey("gone");
            Assert.True(p.Save());
        }
        using var q = Open();
        Assert.Equal(1, q.GetInt("CanSave", 5));
        Assert.Equal(0.3f, q.GetFloat("volume"));
        Assert.True(float.IsNaN(q.GetFloat("odd")));
        Assert.Equal("张三 \"quoted\"", q.GetString("名字"));
        Assert.False(q.HasKey("gone"));
        Assert.Equal("dflt", q.GetString("gone", "dflt"));
        // The key exists but holds a float, so reading it as an int gives the caller's default and
        // not a converted 0.3.
        Assert.Equal(7, q.GetInt("volume", 7));
        q.DeleteAll();
        q.Save();
        using var r = Open();
        Assert.False(r.HasKey("CanSave"));
    }

    [Fact]
    public void Changes_are_written_once_after_the_throttle_delay_and_on_dispose()
    {
        var files = new CountingFiles();
        using (var p = Open(files))
        {
            p.SetInt("a", 1);
            p.SetInt("b", 2);
            // The delay runs from the first unsaved change. "c" is set halfway through and does
            // not restart it, so the second half brings exactly one write holding all three
            // values.
            _time.Advance(p.AutoSaveDelay / 2);
            p.SetInt("c", 3);
            Assert.Equal(0, files.Writes);
            _time.Advance(p.AutoSaveDelay / 2);
            Assert.Equal(1, files.Writes);
            Assert.False(p.HasUnsavedChanges);
            _time.Advance(p.AutoSaveDelay * 3);
            Assert.Equal(1, files.Writes);
            // Left unsaved on purpose: no time passes before the using block ends, so the second
            // write counted below can only come from Dispose.
            p.SetInt("d", 4);
        }
        Assert.Equal(2, files.Writes);
        Assert.Equal(0, _time.PendingTimers);
        using var q = Open();
        Assert.Equal(4, q.GetInt("d"));
    }

    public enum CrashPoint { HalfWayThroughTempFile, BeforeRename }

    [Theory]
    [InlineData(CrashPoint.HalfWayThroughTempFile)]
    [InlineData(CrashPoint.BeforeRename)]
    public void A_crash_during_a_write_leaves_the_previous_store(CrashPoint point)
    {
        using (var p = Open())
        {
            p.SetString("k", "old");
            p.Save();
        }
        var before = File.ReadAllBytes(StorePath);
        var crashing = new CrashingFiles(point);
        // Not wrapped in a using, because a process that died would run no Dispose and make no
        // further write.
        var p2 = Open(crashing);
        p2.SetString("k", "new");
        p2.SetString("long", new string('x', 4000));
        Assert.False(p2.Save());
        Assert.True(p2.HasUnsavedChanges);
        Assert.Single(_errors);
        Assert.Equal(before, File.ReadAllBytes(StorePath));
        // The leftover is half a file in one case and a complete one in the other. Either way the
        // next start must ignore it and read the store, since only the rename makes a write count.
        Assert.True(File.Exists(StorePath + ".tmp"));

        // The process is gone; the next start reads the old store and clears the broken write away.
        using var restarted = Open();
        Assert.Equal("old", restarted.GetString("k"));
        Assert.False(File.Exists(StorePath + ".tmp"));
        Assert.Single(_errors);
        restarted.SetString("k", "newer");
        Assert.True(restarted.Save());
        using var again = Open();
        Assert.Equal("newer", again.GetString("k"));
    }

    [Theory]
    [InlineData("{\"k\":{\"int\":1")]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("\u0000\u0001garbage")]
    public void A_corrupt_store_is_kept_aside_and_an_empty_one_used(string content)
    {
        File.WriteAllText(StorePath, content, new UTF8Encoding(false));
        using var p = Open();
        Assert.False(p.HasKey("k"));
        var aside = Assert.Single(Directory.GetFiles(_temp.Path, PlayerPreferences.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(StorePath));
        Assert.Contains(Path.GetFileName(aside), Assert.Single(_warnings));

        p.SetInt("k", 2);
        p.Save();
        using var q = Open();
        Assert.Equal(2, q.GetInt("k"));
    }

    /// <summary>
    /// Each case breaks one entry in its own way: no kind object, the wrong JSON type, 1e10 which
    /// is beyond the int maximum of 2147483647, two kinds at once, an unknown kind, and a null
    /// string.
    /// </summary>
    [Theory]
    [InlineData("{\"k\":5}")]
    [InlineData("{\"k\":{\"int\":\"x\"}}")]
    [InlineData("{\"k\":{\"int\":1e10}}")]
    [InlineData("{\"k\":{\"int\":1,\"string\":\"s\"}}")]
    [InlineData("{\"k\":{\"bool\":true}}")]
    [InlineData("{\"k\":{\"string\":null}}")]
    public void A_bad_entry_is_dropped_with_a_copy_kept_and_every_other_key_is_read(string badEntry)
    {
        // Cuts off the outer braces so the entry can sit between two good ones: {"k":5} becomes
        // "k":5, giving {"before":{"int":1},"k":5,"after":{"string":"x"}}.
        var content = "{\"before\":{\"int\":1}," + badEntry[1..^1] + ",\"after\":{\"string\":\"x\"}}";
        File.WriteAllText(StorePath, content, new UTF8Encoding(false));
        using var p = Open();

        Assert.Equal((false, 1, "x"), (p.HasKey("k"), p.GetInt("before"), p.GetString("after")));
        var aside = Assert.Single(Directory.GetFiles(_temp.Path, PlayerPreferences.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        var warning = Assert.Single(_warnings);
        Assert.Contains("'k'", warning);
        Assert.Contains(Path.GetFileName(aside), warning);
    }

    [Fact]
    public void An_endless_file_is_not_read_into_memory_but_kept_aside()
    {
        // Reading this device never reaches an end, so the store has to stop at a length limit.
        // Setting it aside must move the link itself, which is why the copy's LinkTarget is
        // checked and its content is not.
        File.CreateSymbolicLink(StorePath, "/dev/zero");
        using var p = Open();

        Assert.False(p.HasKey("k"));
        Assert.Contains("longer than", Assert.Single(_warnings));
        Assert.Equal("/dev/zero", new FileInfo(Assert.Single(Directory.GetFiles(_temp.Path, PlayerPreferences.FileName + ".corrupt-*"))).LinkTarget);
    }

    [Fact]
    public void A_durable_save_flushes_and_writes_again_what_a_timed_write_left_unflushed()
    {
        var files = new CountingFiles();
        using var p = Open(files);
        p.SetInt("coins", 600);
        _time.Advance(p.AutoSaveDelay);
        Assert.Equal([false], files.Flushes);

        // Nothing has changed since the timed write, but that write was not flushed, so a durable
        // save has to write again. The next two saves find the data already flushed and add
        // nothing, leaving two writes in total.
        Assert.True(p.Save(WriteDurability.Durable));
        Assert.True(p.Save(WriteDurability.Durable));
        Assert.True(p.Save());
        Assert.Equal([false, true], files.Flushes);
        using var q = Open();
        Assert.Equal(600, q.GetInt("coins"));
    }

    [Fact]
    public void A_second_corrupt_store_in_the_same_second_gets_its_own_name()
    {
        // Both rounds fall within moments of each other, so a name built from the time alone could
        // clash and lose the first copy.
        for (var i = 0; i < 2; i++)
        {
            File.WriteAllText(StorePath, "{oops" + i);
            Open().Dispose();
        }
        Assert.Equal(2, Directory.GetFiles(_temp.Path, PlayerPreferences.FileName + ".corrupt-*").Length);
    }

    [Fact]
    public void Memory_only_preferences_never_touch_the_disk()
    {
        // With no path there is no store file. The substitute throws on every write, so a Save
        // that returns true shows that none was tried.
        using var p = new PlayerPreferences(null, new CrashingFiles(CrashPoint.HalfWayThroughTempFile), _time);
        p.SetInt("a", 1);
        Assert.True(p.Save());
        Assert.Equal(1, p.GetInt("a"));
        Assert.Empty(Directory.GetFiles(_temp.Path));
    }

    private class CountingFiles : ForwardingStoreFiles
    {
        public int Writes;
        public readonly List<bool> Flushes = new();
        public override void Write(string path, byte[] data, bool flushToDisk)
        {
            Writes++;
            Flushes.Add(flushToDisk);
            base.Write(path, data, flushToDisk);
        }
    }

    /// <summary>Stands for the process dying at one point of a write: nothing after that point happens.</summary>
    private sealed class CrashingFiles(CrashPoint point) : CountingFiles
    {
        /// <summary>
        /// Set at the moment of the simulated death; from then on Delete does nothing, so the
        /// temporary file stays for the next start to find.
        /// </summary>
        private bool _crashed;

        public override void Write(string path, byte[] data, bool flushToDisk)
        {
            if (point == CrashPoint.HalfWayThroughTempFile)
            {
                // Writes directly and skips the base class, so half the bytes land on disk and
                // this attempt is not counted.
                File.WriteAllBytes(path, data[..(data.Length / 2)]);
                _crashed = true;
                throw new IOException("simulated crash while writing");
            }
            base.Write(path, data, flushToDisk);
        }

        public override void Replace(string source, string destination)
        {
            _crashed = true;
            throw new IOException("simulated crash before the rename");
        }

        // A dead process cleans nothing up.
        public override void Delete(string path)
        {
            if (!_crashed) base.Delete(path);
        }
    }
}
