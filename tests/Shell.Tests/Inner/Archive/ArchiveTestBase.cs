using Shell.Tests.Support;

namespace Shell.Tests.Inner;

/// <summary>A temporary folder to build archives in, the engine log captured, and the password of the password cases.</summary>
public abstract class ArchiveTestBase : IDisposable
{
    protected const string Password = "pa55-word";

    protected TempDir Temp { get; } = new();
    protected LogCapture Captured { get; } = new();

    public void Dispose()
    {
        Captured.Dispose();
        Temp.Dispose();
        GC.SuppressFinalize(this);
    }
}
