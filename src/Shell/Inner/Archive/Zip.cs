using ICSharpCode.SharpZipLib.Zip;
using Stormkins.Engine.Logging;
using Stormkins.Engine.Storage;

/// <summary>
/// Packs files and folders into password archives and unpacks them into a folder, reporting each
/// entry to a callback. Unpacking never writes outside the output folder and never makes or follows
/// a symbolic link taken from an archive.
/// </summary>
public static class Zip
{
    private const int CompressLevel = 6;

    // Large copy buffers (pooled): unpacking must not be bound by call overhead.
    internal const int CopyBufferSize = 1 << 20;
    internal const int ArchiveReadBufferSize = 1 << 16;


    public static void Compress(string?[]? _fileOrDirectoryArray, string? _outputPathName, IZipCallback? _zipCallback, string? _password = null)
    {
        if (_zipCallback is null)
        {
            EngineLog.Error("[Zip]: zip callback can not be null!");
            return;
        }
        if (_fileOrDirectoryArray is null || string.IsNullOrEmpty(_outputPathName))
        {
            _zipCallback.FinishAllZip(false);
            return;
        }

        ZipOutputStream zipStream;
        try
        {
            // Packages stay far below 4 GB; without Zip64 records every unzip tool reads them.
            zipStream = new ZipOutputStream(File.Create(_outputPathName)) { UseZip64 = UseZip64.Off };
            zipStream.SetLevel(CompressLevel);
            if (!string.IsNullOrEmpty(_password)) zipStream.Password = _password;
        }
        catch (Exception ex)
        {
            EngineLog.Error("[Zip]: " + ex.Message);
            _zipCallback.FinishAllZip(false);
            return;
        }

        var result = true;
        try
        {
            foreach (var item in _fileOrDirectoryArray)
            {
                var ok = Directory.Exists(item) ? CompressDirectory(item!, "", zipStream, _zipCallback)
                    : File.Exists(item) && CompressFile(item!, "", zipStream, _zipCallback);
                if (!ok)
                {
                    result = false;
                    break;
                }
            }
            zipStream.Finish();
        }
        catch (Exception ex)
        {
            EngineLog.Error("[Zip]: " + ex.Message);
            result = false;
        }
        finally
        {
            zipStream.Dispose();
        }
        _zipCallback.FinishAllZip(result);
    }

    public static void DecompressFile(string? _filePathName, string? _outputPath, IUnzipCallback? _unzipCallback, string? _password = null) =>
        DecompressFile(_filePathName, _outputPath, _unzipCallback, _password, fileWritten: null, lanes: null);

    /// <summary>
    /// Unpacks the archive file. <paramref name="fileWritten"/>, when given, receives each complete file's full
    /// path and MD5 code (lower-case hexadecimal), hashed from the bytes written. With <paramref name="lanes"/>,
    /// a large archive is shared out to the free lanes, each reading the file on its own; the callback and
    /// <paramref name="fileWritten"/> are then called on those threads too, each entry's calls in order.
    /// </summary>
    internal static void DecompressFile(string? _filePathName, string? _outputPath, IUnzipCallback? _unzipCallback, string? _password,
        Action<string, string>? fileWritten, UnpackLanes? lanes)
    {
        if (_unzipCallback is null)
        {
            EngineLog.Error("[Zip]: unzip callback can not be null!");
            return;
        }
        if (string.IsNullOrEmpty(_filePathName) || string.IsNullOrEmpty(_outputPath))
        {
            _unzipCallback.FinishAllUnzip(false);
            return;
        }
        FileStream input;
        try
        {
            input = new FileStream(_filePathName, FileMode.Open, FileAccess.Read, FileShare.Read, ArchiveReadBufferSize);
        }
        catch (Exception ex)
        {
            EngineLog.Error("[ZipUtility.UnzipFile]: " + ex.Message);
            _unzipCallback.FinishAllUnzip(false);
            return;
        }
        Decompress(input, _outputPath, _unzipCallback, _password, fileWritten, _filePathName, lanes);
    }

    /// <summary>
    /// The bytes the archive's files say they unpack to, read from its central directory. Unpacking holds
    /// every file to its recorded size, so this bounds what unpacking the archive writes. A file that is no
    /// readable archive throws.
    /// </summary>
    public static long DeclaredUnpackedSize(string archivePath)
    {
        using var zipFile = new ICSharpCode.SharpZipLib.Zip.ZipFile(archivePath, StringCodec.Default);
        long total = 0;
        foreach (ZipEntry entry in zipFile)
            if (!entry.IsDirectory && entry.Size > 0) total = entry.Size > long.MaxValue - total ? long.MaxValue : total + entry.Size;
        return total;
    }

    public static void DecompressFile(byte[]? _fileBytes, string? _outputPath, IUnzipCallback? _unzipCallback, string? _password = null)
    {
        if (_unzipCallback is null)
        {
            EngineLog.Error("[Zip]: unzip callback can not be null!");
            return;
        }
        if (_fileBytes is null || string.IsNullOrEmpty(_outputPath))
        {
            _unzipCallback.FinishAllUnzip(false);
            return;
        }
        DecompressFile(new MemoryStream(_fileBytes, writable: false), _outputPath, _unzipCallback, _password);
    }

    /// <summary>Unpacks from a stream and closes it; the result goes to <c>FinishAllUnzip</c>, once.</summary>
    public static void DecompressFile(Stream? _inputStream, string? _outputPath, IUnzipCallback? _unzipCallback, string? _password = null) =>
        Decompress(_inputStream, _outputPath, _unzipCallback, _password, fileWritten: null);

    private static void Decompress(Stream? _inputStream, string? _outputPath, IUnzipCallback? _unzipCallback, string? _password,
        Action<string, string>? fileWritten, string? archivePath = null, UnpackLanes? lanes = null)
    {
        if (_unzipCallback is null)
        {
            EngineLog.Error("[Zip]: unzip callback can not be null!");
            return;
        }
        if (_inputStream is null || string.IsNullOrEmpty(_outputPath))
        {
            _inputStream?.Dispose();
            _unzipCallback.FinishAllUnzip(false);
            return;
        }

        bool result;
        try
        {
            UnzipAll(_inputStream, _outputPath, _unzipCallback, _password, fileWritten, archivePath, lanes);
            result = true;
        }
        catch (Exception ex)
        {
            // A wrong password or damaged data surfaces as many exception kinds; all of them end the unpack.
            EngineLog.Error("[ZipUtility.UnzipFile]: " + ex.Message);
            result = false;
        }
        finally
        {
            _inputStream.Dispose();
        }
        _unzipCallback.FinishAllUnzip(result);
    }

    private static bool CompressFile(string _filePathName, string _parentRelPath, ZipOutputStream _zipOutputStream, IZipCallback _zipCallback)
    {
        ZipEntry entry;
        try
        {
            var name = Path.GetFileName(_filePathName);
            entry = new ZipEntry(_parentRelPath.Length == 0 ? name : _parentRelPath + "/" + name) { DateTime = DateTime.Now };
            if (!_zipCallback.PreZip(entry)) return true;

            using var input = new FileStream(_filePathName, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            entry.Size = input.Length;
            _zipOutputStream.PutNextEntry(entry);
            var buffer = new byte[(int)Math.Min(CopyBufferSize, Math.Max(1, input.Length))];
            int read;
            while ((read = input.Read(buffer, 0, buffer.Length)) > 0) _zipOutputStream.Write(buffer, 0, read);
            _zipOutputStream.CloseEntry();
        }
        catch (Exception ex)
        {
            EngineLog.Error("[ZipUtility.ZipFile]: " + ex.Message);
            return false;
        }
        _zipCallback.PostZip(entry);
        return true;
    }

    private static bool CompressDirectory(string _path, string _parentRelPath, ZipOutputStream _zipOutputStream, IZipCallback _zipCallback)
    {
        ZipEntry entry;
        string relPath;
        string[] subFolders;
        try
        {
            var folderName = Path.GetFileName(Path.TrimEndingDirectorySeparator(_path));
            relPath = _parentRelPath.Length == 0 ? folderName : _parentRelPath + "/" + folderName;
            entry = new ZipEntry(relPath + "/") { DateTime = DateTime.Now, Size = 0 };
            if (!_zipCallback.PreZip(entry)) return true;

            _zipOutputStream.PutNextEntry(entry);
            _zipOutputStream.Flush();
            foreach (var file in Directory.GetFiles(_path))
            {
                if (file.EndsWith(".meta", StringComparison.Ordinal))
                {
                    EngineLog.Warning(file + " not to zip");
                    continue;
                }
                // A failing file is logged by CompressFile; the folder goes on.
                CompressFile(file, relPath, _zipOutputStream, _zipCallback);
            }
            subFolders = Directory.GetDirectories(_path);
        }
        catch (Exception ex)
        {
            EngineLog.Error("[ZipUtility.ZipDirectory]: " + ex.Message);
            return false;
        }

        foreach (var sub in subFolders)
            if (!CompressDirectory(sub, relPath, _zipOutputStream, _zipCallback)) return false;
        _zipCallback.PostZip(entry);
        return true;
    }

    private static void UnzipAll(Stream input, string outputPath, IUnzipCallback callback, string? password, Action<string, string>? fileWritten,
        string? archivePath, UnpackLanes? lanes)
    {
        var outputRoot = OutputRoot(outputPath);

        // The central directory is the only place that records which entries are symbolic links,
        // so the archive is read through it; a stream that cannot seek is buffered first.
        var archive = input.CanSeek ? input : BufferInMemory(input);
        using var zipFile = new ICSharpCode.SharpZipLib.Zip.ZipFile(archive, leaveOpen: true, StringCodec.Default);
        var passwordBytes = PasswordBytes(password);

        var entries = new List<ZipEntry>((int)zipFile.Count);
        foreach (ZipEntry e in zipFile) entries.Add(e);
        entries.Sort((a, b) => a.Offset.CompareTo(b.Offset)); // archive order

        using var extraction = new SharedExtraction(archive, passwordBytes, callback, fileWritten);
        if (archivePath is not null && lanes is not null && SharedExtraction.WorthSharing(entries))
        {
            // A large archive: every entry's way is made first, in archive order, then the files are written
            // by several readers at once.
            Exception? failure = null;
            foreach (var entry in entries)
            {
                try
                {
                    if (PrepareEntry(outputRoot, entry, callback) is { } target) extraction.Add(entry, target);
                }
                catch (Exception ex)
                {
                    failure = ex;
                    break;
                }
            }
            extraction.RunShared(archivePath, lanes);
            if (failure is not null) throw failure;
            return;
        }
        ExtractInOrder(extraction, outputRoot, entries, callback);
    }

    /// <summary>Writes the entries' files one reader after another on the calling thread, each way made just before its file.</summary>
    private static void ExtractInOrder(SharedExtraction extraction, string outputRoot, IReadOnlyList<ZipEntry> entries, IUnzipCallback callback)
    {
        var next = 0;
        extraction.Extract(() =>
        {
            while (next < entries.Count)
                if (PrepareEntry(outputRoot, entries[next++], callback) is { } target) return (entries[next - 1], target);
            return null;
        });
    }

    /// <summary>
    /// Writes the given entries of an archive read in pieces (<paramref name="archive"/> reads at archive
    /// offsets) with the checks of a whole unpack: the way stays inside the output folder, links are neither
    /// made nor followed, sizes and CRCs hold. Throws at the first failure; the files written before it stay.
    /// </summary>
    internal static void UnzipEntries(Stream archive, IReadOnlyList<ZipEntry> entries, string outputPath, IUnzipCallback callback, string? password,
        Action<string, string>? fileWritten)
    {
        using var extraction = new SharedExtraction(archive, PasswordBytes(password), callback, fileWritten);
        ExtractInOrder(extraction, OutputRoot(outputPath), entries, callback);
    }

    private static string OutputRoot(string outputPath)
    {
        var outputRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(outputPath));
        Directory.CreateDirectory(outputRoot);
        return outputRoot;
    }

    private static byte[]? PasswordBytes(string? password) =>
        string.IsNullOrEmpty(password) ? null : StringCodec.Default.ZipCryptoEncoding.GetBytes(password);

    /// <summary>
    /// Everything about an entry but writing its file: skips it (empty name, refused, a link), refuses a
    /// way out of the output folder or through a link, clears its way and makes a folder entry's folder.
    /// Returns the target of a file entry to write, else null.
    /// </summary>
    private static string? PrepareEntry(string outputRoot, ZipEntry entry, IUnzipCallback callback)
    {
        if (string.IsNullOrEmpty(entry.Name) || !callback.PreUnzip(entry)) return null;

        var target = ResolveTarget(outputRoot, entry.Name);
        if (IsSymbolicLink(entry))
        {
            EngineLog.Warning("[Zip]: symbolic link entry not unpacked: " + entry.Name);
            return null;
        }
        RefuseLinksOnTheWay(outputRoot, target);

        ClearTheWay(outputRoot, target, entry.IsDirectory);
        if (!entry.IsDirectory)
        {
            MakeFoldersOnTheWay(outputRoot, target);
            return target;
        }
        Directory.CreateDirectory(target);
        return null;
    }

    /// <summary>
    /// Makes the folders a file entry lies in: many tools (Info-ZIP's "zip -D", streaming writers) store no
    /// folder entries. The way is already known to stay inside the output folder and hold no link; a file
    /// an earlier unpack left where a folder goes is removed, as for a folder entry.
    /// </summary>
    private static void MakeFoldersOnTheWay(string outputRoot, string target)
    {
        var folder = Path.GetDirectoryName(target)!;
        if (Directory.Exists(folder)) return;
        var current = outputRoot;
        foreach (var part in Path.GetRelativePath(outputRoot, folder).Split(Path.DirectorySeparatorChar))
        {
            current = Path.Combine(current, part);
            ClearTheWay(outputRoot, current, forFolder: true);
        }
        Directory.CreateDirectory(folder);
    }

    private static string ResolveTarget(string outputRoot, string entryName)
    {
        // Archives made on other systems may use "\" between folders; treat it as a separator so that
        // "..\x" cannot slip past the check below.
        var name = entryName.Replace('\\', '/');
        if (name.StartsWith('/') || Path.IsPathRooted(name) || (name.Length >= 2 && name[1] == ':'))
            throw new InvalidDataException($"entry {entryName} has an absolute path");

        var target = Path.GetFullPath(Path.Combine(outputRoot, name));
        if (!PathContainment.IsWithin(outputRoot, target))
            throw new InvalidDataException($"entry {entryName} lies outside the output folder");
        return target;
    }

    /// <summary>
    /// Removes what an earlier unpack (of a damaged archive, say) left where this entry goes in the other
    /// kind: a file replaces a folder of its name, a folder replaces a file. Otherwise the package could
    /// never be unpacked over that folder again. The output folder itself is never removed.
    /// </summary>
    private static void ClearTheWay(string outputRoot, string target, bool forFolder)
    {
        var path = Path.TrimEndingDirectorySeparator(target);
        if (path.Length <= outputRoot.Length) return;
        if (forFolder)
        {
            if (File.Exists(path)) File.Delete(path);
        }
        else if (Directory.Exists(path))
        {
            Directory.Delete(path, recursive: true);
        }
    }

    private static bool IsSymbolicLink(ZipEntry entry)
    {
        const int unixFileTypeMask = 0xF000, unixSymbolicLink = 0xA000, reparsePoint = 0x400;
        var attributes = entry.ExternalFileAttributes;
        return entry.HostSystem switch
        {
            (int)HostSystemID.Unix or (int)HostSystemID.OSX => ((attributes >> 16) & unixFileTypeMask) == unixSymbolicLink,
            _ => (attributes & reparsePoint) != 0,
        };
    }

    /// <summary>Fails when any existing part of the target's path below the output folder is a symbolic link.</summary>
    private static void RefuseLinksOnTheWay(string outputRoot, string target)
    {
        var relative = Path.GetRelativePath(outputRoot, Path.TrimEndingDirectorySeparator(target));
        if (relative == ".") return;
        var current = outputRoot;
        foreach (var part in relative.Split(Path.DirectorySeparatorChar))
        {
            current = Path.Combine(current, part);
            if (new FileInfo(current).LinkTarget is not null)
                throw new IOException($"{current} is a symbolic link; not writing through it");
        }
    }

    private static MemoryStream BufferInMemory(Stream input)
    {
        var copy = new MemoryStream();
        input.CopyTo(copy, CopyBufferSize);
        copy.Position = 0;
        return copy;
    }
}
