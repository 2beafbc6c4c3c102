using ICSharpCode.SharpZipLib.Zip;

namespace Shell.Tests.Support;

/// <summary>Records what a pack reported; optionally skips entries by name.</summary>
public sealed class RecordingZipCallback(Func<string, bool>? accept = null) : EntryRecorder(accept), IZipCallback
{
    public bool PreZip(ZipEntry entry) => Before(entry);

    public void PostZip(ZipEntry entry) => After(entry);

    public void FinishAllZip(bool result) => Finish(result);
}
