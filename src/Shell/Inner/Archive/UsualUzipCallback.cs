/*
 * Accepts every entry offered during an unpack, logs each step, and hands the end of the unpack to
 * an optional action.
 */
using Bridge.Logger;
using ICSharpCode.SharpZipLib.Zip;

/// <summary>Unpacks everything and logs each step of one package; called on the unpacking worker.</summary>
public class UsualUzipCallback : IUnzipCallback
{
    public string assetName;
    public Action? finishedAction;

    public UsualUzipCallback(string assetName, Action? finishedAction)
    {
        this.assetName = assetName;
        this.finishedAction = finishedAction;
    }

    public bool PreUnzip(ZipEntry entry)
    {
        Log.Info("EditorResHotUpdate", "unzip " + entry.Name);
        return true;
    }

    public void PostUnzip(ZipEntry entry) => Log.Info("EditorResHotUpdate", "unzip finished : " + entry.Name);

    public void FinishAllUnzip(bool result)
    {
        // Runs after a failed unpack too, and the action is not told the result; if it throws, the
        // line below is not logged.
        finishedAction?.Invoke();
        Log.Info("EditorResHotUpdate", $"{assetName} unzip finished : {result}");
    }
}
