using System.Collections;
using ICSharpCode.SharpZipLib.Zip;

/// <summary>Where a package fetched by ranged reads reports: the download run, which unpacks and counts. All calls come on the main thread.</summary>
internal interface IPartialUpdateSink
{
    /// <summary>
    /// Records the package as changing and makes its folder ready, then passes true to <paramref name="done"/>;
    /// false when the record cannot be written (nothing has changed then). The record may wait for the run's
    /// other ranged packages to plan, so that one write records them all.
    /// </summary>
    IEnumerator BeforeChanging_IE(AssetHotUpdateData asset, PackageFilePlan plan, Action<bool> done);

    /// <summary>The package is fetched as its whole archive: it will not change in place.</summary>
    void GoesWhole(AssetHotUpdateData asset);

    /// <summary>A fetched range, read at archive offsets, with the entries it holds; the receiver owns the window.</summary>
    void RangeArrived(AssetHotUpdateData asset, ArchiveWindow range, List<ZipEntry> entries);

    void RangesFetched(AssetHotUpdateData asset, long bytes, int requests);

    void RangesFailed(AssetHotUpdateData asset, string error);
}
