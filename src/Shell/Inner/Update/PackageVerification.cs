using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Bridge;
using Bridge.Logger;

/// <summary>
/// One verification of packages against their MD5 codes. The files are hashed on pool workers, in
/// manifest order; the main-thread task takes the results in that order for at most a slice of time per
/// frame, so the screen stays responsive and no frame is spent waiting when the digests are ready. Each
/// file still has its own log line, in manifest order, and a package stops at its first failing file
/// (its later files are no longer hashed). A package without its folder fails unless the caller lets it
/// pass. The loading screen shows how many files are checked.
/// </summary>
internal sealed class PackageVerification
{
    private const string Tag = "AppResHotUpdate";

    // A package's first file in the digests' list, or one of these.
    private const int NoFolder = -1;
    private const int LinkedFolder = -2;

    // Objects, not tuples: a list of a value type is framework code that no ahead-of-time image holds, compiled
    // on the main thread at every start's check.
    private readonly List<Package> _packages = new();
    private readonly FileDigests _digests;
    private readonly Func<AssetHotUpdateData, bool> _mayLackFolder;
    private readonly Func<AssetHotUpdateData, string, string?> _packageProblem;
    private readonly UnpackedDigests? _learned;

    /// <param name="recorded">Digests the unpacking took of the files it wrote in this update; those are not read again.</param>
    /// <param name="mayLackFolder">Whether a package without its folder passes unchecked (else it fails).</param>
    /// <param name="packageProblem">Why a package whose files all passed still fails, or null; given the package and its folder.</param>
    /// <param name="learned">Where the digest of each file that passed is kept, for a later verification of the same
    /// files; that one logs each file, so this one logs only the failures.</param>
    public PackageVerification(IEnumerable<AssetHotUpdateData> packages, UnpackedDigests? recorded,
        Func<AssetHotUpdateData, bool> mayLackFolder, Func<AssetHotUpdateData, string, string?> packageProblem, UnpackedDigests? learned = null)
    {
        _learned = learned;
        _mayLackFolder = mayLackFolder;
        _packageProblem = packageProblem;
        var files = FileSystem.Current;
        var paths = new List<string>();
        foreach (var asset in packages)
        {
            var folder = Path.Join(files.PersistantPath(), asset.AssetName);
            if (OwnFolder.IsLink(folder))
            {
                // What a link points to is not the package's: it fails, and its download makes a real folder.
                _packages.Add(new Package(asset, folder, LinkedFolder));
                continue;
            }
            if (!files.DirectoryExist(folder))
            {
                _packages.Add(new Package(asset, folder, NoFolder));
                continue;
            }
            _packages.Add(new Package(asset, folder, paths.Count));
            foreach (var code in asset.MD5Codes) paths.Add(Path.Join(folder, code.fileName));
        }
        _digests = new FileDigests(paths, recorded);
    }

    /// <summary>Checks every package in order; the failing ones are appended to <paramref name="checkNotPassFolders"/>.</summary>
    public IEnumerator Run(List<AssetHotUpdateData> checkNotPassFolders)
    {
        var slice = (long)(AppResHotUpdate.VerificationSliceMilliseconds * Stopwatch.Frequency / 1000);
        var clock = AppResHotUpdate.SliceClock;
        var sliceStart = clock();
        var done = 0;
        ShowProgress(done);
        foreach (var (asset, folder, first) in _packages)
        {
            if (first == LinkedFolder)
            {
                Log.Error(Tag, "package folder (" + asset.AssetName + ") is a link!");
                checkNotPassFolders.Add(asset);
                continue;
            }
            if (first == NoFolder)
            {
                if (_mayLackFolder(asset)) continue;
                Log.Error(Tag, "package folder (" + asset.AssetName + ") missing!");
                checkNotPassFolders.Add(asset);
                continue;
            }
            var codes = asset.MD5Codes;
            var passed = true;
            for (var k = 0; k < codes.Count; k++)
            {
                FileDigests.Result found;
                while (!_digests.TryGet(first + k, Remaining(), out found))
                {
                    ShowProgress(done);
                    yield return null;
                    sliceStart = clock();
                }

                var code = codes[k];
                var problem = found.Missing ? "file (" + code.fileName + ") missing!"
                    : !string.Equals(found.Md5Code, code.md5Code, StringComparison.Ordinal)
                        ? "file md5 code check not pass, targetMD5Code : " + code.md5Code + ", localMD5Code : " + found.Md5Code
                        : null;
                if (problem is not null)
                {
                    Log.Error(Tag, problem);
                    checkNotPassFolders.Add(asset);
                    _digests.Skip(first + k + 1, first + codes.Count);
                    done += codes.Count - k;
                    passed = false;
                    break;
                }
                if (_learned is null) Log.Info(Tag, "file (" + code.fileName + ") md5 code check pass!");
                else _learned.FileWritten(Path.Join(folder, code.fileName), code.md5Code!);
                done++;
                if (clock() - sliceStart >= slice)
                {
                    ShowProgress(done);
                    yield return null;
                    sliceStart = clock();
                }
            }
            if (passed && _packageProblem(asset, folder) is { } why)
            {
                Log.Error(Tag, why);
                checkNotPassFolders.Add(asset);
            }
        }
        ShowProgress(done);
        LoadingCanvas.Instance?.SetSupInfo("");

        TimeSpan Remaining() => TimeSpan.FromTicks(Math.Max(0, (slice - (clock() - sliceStart)) * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
    }

    /// <summary>Stops the workers from starting on files nobody will ask for any more.</summary>
    public void Stop() => _digests.Stop();

    private void ShowProgress(int done)
    {
        var canvas = LoadingCanvas.Instance;
        if (canvas is null) return;
        var total = _digests.Count;
        canvas.SetProgress(total == 0 ? 1f : (float)done / total);
        canvas.SetSupInfo(string.Format(CultureInfo.InvariantCulture, "已校验 {0}/{1} 个文件", done, total));
    }

    private sealed record Package(AssetHotUpdateData Asset, string Folder, int First);
}
