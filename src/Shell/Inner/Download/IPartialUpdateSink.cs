using ICSharpCode.SharpZipLib.Zip;

/// <summary>Where a package fetched by ranged reads reports: the download run, which unpacks and counts. All calls come on the main thread.</summary>
internal interface IPartialUpdateSink
{
    /// <summary>Records the package as changing and makes its folder ready; false when the record cannot be written (nothing has changed then).</summary>
    bool BeforeChanging(AssetHotUpdateData asset, PackageFilePlan plan);

    /// <summary>A fetched range, read at archive offsets, with the entries it holds; the receiver owns the window.</summary>
    void RangeArrived(AssetHotUpdateData asset, ArchiveWindow range, List<ZipEntry> entries);

    void RangesFetched(AssetHotUpdateData asset, long bytes, int requests);

    void RangesFailed(AssetHotUpdateData asset, string error);
}
