/*
 * Serves requests for a local file or a ZIP entry and reports them in the same form as an HTTP
 * reply. RunAsync picks one of two readers; each opens its source and passes the stream and its
 * expected length to ReadLocalAsync, which fills the shared _received buffer. Exceptions thrown
 * while opening or reading are turned into a failed TransferOutcome, which RunAsync then
 * publishes.
 */
using System.IO.Compression;
using System.Globalization;

namespace Stormkins.Engine.Net;

public sealed partial class WebRequest
{
    private const int FileReadSize = 1024 * 1024;

    private async Task<TransferOutcome> ReadFileAsync(string path)
    {
        if (Method == "POST") return NotForLocal();
        using var limits = new TransferLimits(_abort.Token, TimeoutSeconds, IdleTimeoutSeconds);
        try
        {
            // A buffer size of 1 turns off FileStream's own buffering, so bytes are read straight
            // into the memory _received hands out.
            var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.Asynchronous);
            await using (file.ConfigureAwait(false))
                return await ReadLocalAsync(file, file.Length, limits).ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            return LocalFailure(ex, limits, $"Cannot read file '{path}'");
        }
    }

    private async Task<TransferOutcome> ReadZipEntryAsync(string archivePath, string entryName)
    {
        if (Method == "POST") return NotForLocal();
        using var limits = new TransferLimits(_abort.Token, TimeoutSeconds, IdleTimeoutSeconds);
        try
        {
            using var archive = ZipFile.OpenRead(archivePath);
            var entry = archive.GetEntry(entryName);
            if (entry is null)
                return TransferOutcome.Failed(WebRequestResult.ConnectionError, $"Cannot find '{entryName}' in '{archivePath}'");
            // The stream yields decompressed bytes, so the count is checked against entry.Length,
            // the uncompressed size.
            var stream = entry.Open();
            await using (stream.ConfigureAwait(false))
                return await ReadLocalAsync(stream, entry.Length, limits).ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            return LocalFailure(ex, limits, $"Cannot read '{entryName}' in '{archivePath}'");
        }
    }

    private async Task<TransferOutcome> ReadLocalAsync(Stream source, long length, TransferLimits limits)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
        {
            ["Content-Length"] = length.ToString(CultureInfo.InvariantCulture),
        };
        // HEAD skips the body, but the source is already open, so a missing file still fails.
        if (Method != "HEAD")
        {
            _received.Reserve(length);
            // With length 0 the loop still reads once: a source that reports 0 bytes but yields 10
            // fails the count check below instead of passing as empty.
            while (!_received.IsFull || length == 0)
            {
                var n = await source.ReadAsync(_received.FreeSpace(FileReadSize), limits.Token).ConfigureAwait(false);
                if (n == 0 || !_received.Commit(n)) break;
                limits.Received();
            }
            // The loop can end without an exception after a cancel; throwing here keeps that from
            // being reported as success or as a changed file.
            limits.Token.ThrowIfCancellationRequested();
            _received.WritePending();
            // Catches a source that ends early: 80 bytes read of 100 is a failure, not a short
            // success.
            if (_received.Count != length)
                return TransferOutcome.Failed(WebRequestResult.ConnectionError,
                    $"Read {_received.Count} of {length} bytes: the file changed while it was read");
        }
        return new TransferOutcome(WebRequestResult.Success, 200, null, headers);
    }

    private TransferOutcome NotForLocal() =>
        TransferOutcome.Failed(WebRequestResult.ConnectionError, $"Cannot {Method} to a local file: '{Url}'");

    /// <summary>
    /// The exception type picks the result kind, while a text from limits, if there is one,
    /// replaces the exception's message.
    /// </summary>
    private static TransferOutcome LocalFailure(Exception ex, TransferLimits limits, string what) =>
        TransferOutcome.Failed(
            ex is BodyTooLargeException or BodyWriteException ? WebRequestResult.DataProcessingError : WebRequestResult.ConnectionError,
            limits.Describe() ?? $"{what}: {ex.Message}");
}
