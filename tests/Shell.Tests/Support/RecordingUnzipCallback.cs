using ICSharpCode.SharpZipLib.Zip;

namespace Shell.Tests.Support;

/// <summary>Records what an unpack reported; optionally skips entries by name.</summary>
public sealed class RecordingUnzipCallback(Func<string, bool>? accept = null) : EntryRecorder(accept), IUnzipCallback
{
    public bool PreUnzip(ZipEntry entry) => Before(entry);

    public void PostUnzip(ZipEntry entry) => After(entry);

    public void FinishAllUnzip(bool result) => Finish(result);
}
