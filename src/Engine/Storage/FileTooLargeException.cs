namespace Stormkins.Engine.Storage;

/// <summary>A file read with a bound turned out longer than it (or endless, as a device can be).</summary>
public sealed class FileTooLargeException : IOException
{
    public FileTooLargeException(string path, long maxBytes)
        : base($"{path} is longer than {maxBytes:N0} bytes")
    {
        Path = path;
        MaxBytes = maxBytes;
    }

    public string Path { get; }
    public long MaxBytes { get; }
}
