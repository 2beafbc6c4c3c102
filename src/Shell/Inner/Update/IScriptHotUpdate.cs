using System.Collections;

/// <summary>Reads the file of a hot-update or metadata assembly for the script update.</summary>
public interface IScriptHotUpdate
{
    /// <summary>A frame-stepped task that hands the bytes of the named assembly's file to <paramref name="processor"/>; a file it cannot read never reaches it.</summary>
    IEnumerator ReadDllBytes_IE(string dllFileName, Action<byte[]> processor);
}
