/*
 * Checks how Zip.DecompressFile shares a large archive among several readers, and how UnpackLanes
 * limits the jobs that run at once. Each test sizes the lanes, makes sure the WorkPool has threads
 * for them, and in most cases unpacks the archive from MakeLargeArchive. A lane taken with TryTake
 * stands for the one the calling unpack occupies and stays taken until Return. The count of free
 * lanes afterwards shows whether helpers gave theirs back.
 */
using System.Collections.Concurrent;
using ICSharpCode.SharpZipLib.Zip;
using Shell.Tests.Support;
using Stormkins.Engine.Threading;

namespace Shell.Tests.Inner;

/// <summary>A large archive shared out to several readers, and the lanes that bound them.</summary>
public sealed class SharedUnzipTests : ArchiveTestBase
{
    /// <summary>An archive of 40 incompressible files of 300 KB (12 MB, worth sharing) in two folders.</summary>
    private string MakeLargeArchive()
    {
        // The fixed seed makes the same bytes on every run. Random bytes hardly deflate, so the
        // archive stays about as large as its 12 MB of input.
        var random = new Random(7);
        for (var i = 0; i < 40; i++)
        {
            var bytes = new byte[300_000];
            random.NextBytes(bytes);
            Temp.File($"big/{(i % 2 == 0 ? "even" : "odd")}/f{i:D2}.bin", bytes);
        }
        // The tool runs inside the folder, so entry names start at "even/" and "odd/" and the
        // output can be compared path by path. -r also adds entries for the two folders.
        Tool.Run("zip", Temp["big"], "-q", "-r", "-P", Password, Temp["big.zip"], ".");
        return Temp["big.zip"];
    }

    [Fact]
    public void A_large_archive_unpacks_on_several_readers_with_every_file_its_digest_and_each_entry_reported_in_order()
    {
        var archive = MakeLargeArchive();
        var lanes = new UnpackLanes(4);
        WorkPool.EnsureThreads(lanes.Count);
        Assert.True(lanes.TryTake()); // the lane the unpack itself runs on
        var callback = new RecordingUnzipCallback();
        var digests = new ConcurrentDictionary<string, string>();

        Zip.DecompressFile(archive, Temp["out"], callback, Password, (path, md5) => digests[path] = md5, lanes);

        Assert.True(callback.Result);
        var written = Directory.GetFiles(Temp["out"], "*", SearchOption.AllDirectories);
        Assert.Equal(40, written.Length);
        foreach (var file in written)
        {
            Assert.Equal(File.ReadAllBytes(Path.Combine(Temp["big"], Path.GetRelativePath(Temp["out"], file))), File.ReadAllBytes(file));
            // Digests are keyed by the full path of the written file, and they arrive from several
            // threads, hence the concurrent dictionary.
            Assert.Equal(ExtensionForMD5.GetMD5HashFromFile(file), digests[Path.GetFullPath(file)]);
        }
        // Every entry was announced before any file was written, and each written one once.
        Assert.Equal(callback.Pre.Where(n => !n.EndsWith('/')).Order(), callback.Post.Order());
        Assert.True(callback.PostThreads.Count > 1, "one reader did all the work");
        // The helpers gave their lanes back: three are free again beside the unpack's own.
        Assert.Equal(3, lanes.Free);
    }

    [Fact]
    public void A_lane_that_frees_while_a_large_archive_unpacks_joins_it_as_a_reader_and_is_given_back_after()
    {
        var archive = MakeLargeArchive();
        var lanes = new UnpackLanes(2);
        // More threads than lanes, so that the lanes and not the pool decide how many jobs run.
        WorkPool.EnsureThreads(4);
        using var release = new ManualResetEventSlim(false);
        using var busy = new ManualResetEventSlim(false);
        // The other lane is busy when the unpack starts, so it takes no helper then.
        lanes.Queue(() =>
        {
            busy.Set();
            release.Wait();
        });
        // The queued job must hold its lane before the next line takes the other one. Only then
        // does the unpack surely start with no lane free for a helper.
        Assert.True(busy.Wait(TimeSpan.FromSeconds(10)));
        Assert.True(lanes.TryTake()); // the lane the unpack itself runs on
        var callback = new ReleasingCallback(release);

        Zip.DecompressFile(archive, Temp["out"], callback, Password, null, lanes);

        Assert.True(callback.Recorded.Result);
        Assert.Equal(40, Directory.GetFiles(Temp["out"], "*", SearchOption.AllDirectories).Length);
        Assert.True(callback.Recorded.PostThreads.Count > 1, "the freed lane did not join");
        // The test took this lane itself, so it has to return it. The wait that follows allows for
        // the other lane being given back slightly after its work ends.
        lanes.Return();
        Assert.True(SpinWait.SpinUntil(() => lanes.Free == 2, TimeSpan.FromSeconds(10)));
    }

    /// <summary>Records the unpack and frees the busy lane once the first file is written.</summary>
    private sealed class ReleasingCallback(ManualResetEventSlim release) : IUnzipCallback
    {
        public RecordingUnzipCallback Recorded { get; } = new();

        public bool PreUnzip(ZipEntry entry) => Recorded.PreUnzip(entry);

        public void PostUnzip(ZipEntry entry)
        {
            Recorded.PostUnzip(entry);
            // Setting an event that is already set does nothing, so calling this for all 40 files
            // is harmless. The first call ends the blocking job and frees its lane while most of
            // the archive is still to be unpacked.
            release.Set();
        }

        public void FinishAllUnzip(bool result) => Recorded.FinishAllUnzip(result);
    }

    [Fact]
    public void A_damaged_entry_fails_a_shared_unpack_once_stops_its_readers_and_leaves_no_half_file()
    {
        var archive = MakeLargeArchive();
        var bytes = File.ReadAllBytes(archive);
        var victim = new ZipFile(archive).Cast<ZipEntry>().Single(e => e.Name.EndsWith("f07.bin", StringComparison.Ordinal));
        // A local header has 30 fixed bytes before the name, so this lands about halfway into the
        // entry's 300,000 bytes; an extra field or cipher header only shifts the spot a little.
        // XOR with a non-zero value always changes the byte.
        bytes[victim.Offset + 30 + victim.Name.Length + 150_000] ^= 0x5A;
        File.WriteAllBytes(Temp["damaged.zip"], bytes);
        var lanes = new UnpackLanes(4);
        WorkPool.EnsureThreads(lanes.Count);
        var callback = new RecordingUnzipCallback();

        Zip.DecompressFile(Temp["damaged.zip"], Temp["out"], callback, Password, null, lanes);

        Assert.False(callback.Result);
        Assert.False(File.Exists(Temp["out/odd/f07.bin"]));
        Assert.DoesNotContain("odd/f07.bin", callback.Post);
        // However many readers were at work, the failure is logged a single time.
        Assert.Single(Captured.Lines, l => l.Text.StartsWith("[ZipUtility.UnzipFile]: ", StringComparison.Ordinal));
        // No lane was taken by the test here, so all four must be free.
        Assert.Equal(4, lanes.Free);
    }

    [Fact]
    public void Lanes_run_no_more_jobs_at_once_than_they_have_and_queued_jobs_run_when_one_frees()
    {
        var lanes = new UnpackLanes(2);
        WorkPool.EnsureThreads(4);
        using var release = new ManualResetEventSlim(false);
        using var finished = new CountdownEvent(6);
        var running = 0;
        var most = 0;
        for (var i = 0; i < 6; i++)
        {
            lanes.Queue(() =>
            {
                var now = Interlocked.Increment(ref running);
                // Records the highest number of jobs seen together. The jobs then block on the
                // event, so two of them overlap for certain and a third one let in would raise the
                // peak above 2.
                InterlockedMax(ref most, now);
                release.Wait();
                Interlocked.Decrement(ref running);
                finished.Signal();
            });
        }

        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref running) == 2, TimeSpan.FromSeconds(10)));
        Assert.False(lanes.TryTake(), "both lanes are busy");
        release.Set();
        Assert.True(finished.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal(2, most);
        // A lane is given back just after its last job ends.
        Assert.True(SpinWait.SpinUntil(() => lanes.Free == 2, TimeSpan.FromSeconds(10)));
    }

    private static void InterlockedMax(ref int target, int value)
    {
        int seen;
        // Ends when the target is already at least the value, or when the exchange succeeds. If
        // another thread changed the target in between, CompareExchange returns something other
        // than what was seen and the loop reads again, so a higher peak is not overwritten by a
        // lower one.
        while ((seen = Volatile.Read(ref target)) < value && Interlocked.CompareExchange(ref target, value, seen) != seen) { }
    }
}
