/*
 * Accepts every entry it is asked about and only logs the progress of packing.
 */
using Bridge.Logger;
using ICSharpCode.SharpZipLib.Zip;

/// <summary>Packs everything and logs each step under "Zip".</summary>
public class UsualZipCallback : IZipCallback
{
    public bool PreZip(ZipEntry entry)
    {
        Log.Info("Zip", "zip item " + entry.Name);
        return true;
    }

    /// <summary>
    /// For a folder this comes after its files and sub-folders.
    /// </summary>
    public void PostZip(ZipEntry entry) => Log.Info("Zip", "zip item(" + entry.Name + ") finished");

    public void FinishAllZip(bool result) => Log.Info("Zip", $"all items zip complete, result : {result}");
}
