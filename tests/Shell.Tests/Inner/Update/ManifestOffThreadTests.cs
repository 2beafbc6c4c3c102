/*
 * Steps the coroutines of ManifestOffThread by hand and checks what their callbacks hand back.
 * Each test builds a manifest or a text, drives FromJson_IE or ToJson_IE to its end through Run,
 * then asserts on locals the callbacks filled. The sizes are picked to fall on either side of
 * OffThreadChars, so the short and the long path must give the same results.
 */
using System.Collections;

namespace Shell.Tests.Inner;

public class ManifestOffThreadTests
{
    private static HotUpdateConfig Manifest(int files)
    {
        var config = new HotUpdateConfig { ShopVer = 3 };
        var package = config.AddNewAssetHotUpdateData("pack");
        for (var i = 0; i < files; i++) package.MD5Codes.Add(new File2MD5Code($"dir/file{i}.bin", "0cc175b9c0f1b6a831c399e269772661"));
        return config;
    }

    // Steps the task as the frame loop would, on this thread; the count of steps that waited a frame.
    private static int Run(IEnumerator task)
    {
        // Yielded values are ignored and nothing sleeps between steps, so the count for a long
        // text depends on how fast the work finishes.
        var frames = 0;
        while (task.MoveNext()) frames++;
        return frames;
    }

    [Theory]
    [InlineData(10, false)]
    [InlineData(20_000, true)]
    public void A_manifest_reads_and_writes_as_the_record_does_and_only_a_large_one_waits_for_a_worker(int files, bool large)
    {
        var json = Manifest(files).ToJson();
        // Ties the row to the threshold: if OffThreadChars moves past either size, this fails
        // instead of both rows quietly testing one path.
        Assert.Equal(large, json.Length >= ManifestOffThread.OffThreadChars);
        var mainThread = Environment.CurrentManagedThreadId;

        HotUpdateConfig? parsed = null;
        var parsedOn = -1;
        var readFrames = Run(ManifestOffThread.FromJson_IE(json, c => (parsed, parsedOn) = (c, Environment.CurrentManagedThreadId)));
        string? written = null;
        var writtenOn = -1;
        Run(ManifestOffThread.ToJson_IE(parsed!, t => (written, writtenOn) = (t, Environment.CurrentManagedThreadId)));

        Assert.Equal(json, written);
        Assert.Equal(files, parsed!.GetAssetHotUpdateData("pack")!.MD5Codes.Count);
        Assert.Equal((mainThread, mainThread), (parsedOn, writtenOn));
        if (!large) Assert.Equal(0, readFrames);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(20_000)]
    public void The_check_sees_the_parsed_manifest_and_its_answer_comes_back_with_it(int files)
    {
        var json = Manifest(files).ToJson();
        var checkedFiles = -1;
        (HotUpdateConfig? Config, string? Problem) result = default;
        Run(ManifestOffThread.FromJson_IE(json, c =>
        {
            // Read inside the check, so it proves the check was given a filled manifest before the
            // result callback ran.
            checkedFiles = c.AllNormalAssets[0].MD5Codes.Count;
            return "too many";
        }, (c, p) => result = (c, p)));

        Assert.Equal(files, checkedFiles);
        Assert.Equal(files, result.Config!.AllNormalAssets[0].MD5Codes.Count);
        Assert.Equal("too many", result.Problem);
    }

    [Fact]
    public void Text_that_is_not_a_manifest_gives_null_whatever_its_size()
    {
        foreach (var text in new[] { "[1]", "[" + new string(' ', ManifestOffThread.OffThreadChars) + "1]" })
        {
            // Starts non-null, so the assertion holds only if the callback ran and delivered null.
            var result = Manifest(1);
            Run(ManifestOffThread.FromJson_IE(text, c => result = c));
            Assert.Null(result);
        }
    }
}
