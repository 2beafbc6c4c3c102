using Stormkins.Engine.Hosting;

namespace Bridge;

/// <summary>Holds the file system of the platform, chosen once on first use.</summary>
public static class FileSystem
{
    private static IFileSystem? m_FileSystem;
    static FileSystem() => ClassWideState.Register(typeof(FileSystem), () => Use(null));

    public static IFileSystem Current
    {
        get
        {
            if (m_FileSystem is null) SetFileSystem();
            return m_FileSystem!;
        }
    }

    /// <summary>The desktop player and the editor use the plain file system; device builds pick theirs here.</summary>
    public static void SetFileSystem()
    {
        if (OperatingSystem.IsAndroid()) m_FileSystem = new AndoridFileSystem();
        else if (OperatingSystem.IsIOS()) m_FileSystem = new iOSFileSystem();
        else m_FileSystem = new WinFileSystem();
    }

    /// <summary>Replaces the chosen implementation (tests; null chooses again on next use).</summary>
    internal static void Use(IFileSystem? fileSystem) => m_FileSystem = fileSystem;
}
