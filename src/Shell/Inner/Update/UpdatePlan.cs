/// <summary>
/// What a resource update does to the packages, decided from the manifests alone: which the update fetches,
/// which package folders it deletes and which it keeps. Nothing here reads or writes a file, so every rule
/// can be checked on manifests made in memory; <see cref="AppResHotUpdate"/> carries the plan out.
/// </summary>
internal sealed class UpdatePlan
{
    private UpdatePlan(HotUpdateConfig? baseline, List<AssetHotUpdateData> wipe)
    {
        Baseline = baseline;
        Wipe = wipe;
    }

    /// <summary>
    /// The manifest the server's is compared with: the stored one, or the shipped one when nothing is stored
    /// or the store build changed. Null when there is neither.
    /// </summary>
    public HotUpdateConfig? Baseline { get; }

    /// <summary>Packages whose folders go before the comparison: the store build no longer matches what they hold.</summary>
    public IReadOnlyList<AssetHotUpdateData> Wipe { get; }

    /// <summary>Server packages to download, those the baseline has in another version first (baseline order), then new ones (server order).</summary>
    public List<AssetHotUpdateData> Fetch { get; } = new();

    /// <summary>Baseline packages the server no longer has: their folders are deleted.</summary>
    public List<AssetHotUpdateData> Delete { get; } = new();

    /// <summary>Server packages whose version the baseline has already: left as they are.</summary>
    public List<AssetHotUpdateData> Keep { get; } = new();

    /// <summary>The baseline's entry of each fetched package it has in another version, by name.</summary>
    public Dictionary<string, AssetHotUpdateData> Earlier { get; } = new(StringComparer.Ordinal);

    /// <summary>The whole plan, from the three manifests of a start.</summary>
    public static UpdatePlan Of(HotUpdateConfig server, HotUpdateConfig? stored, HotUpdateConfig? shipped)
    {
        var (baseline, wipe) = BaselineOf(stored, shipped);
        return Compare(server, baseline, wipe);
    }

    /// <summary>
    /// The baseline and the packages whose folders go first. A shipped manifest stands in for a missing stored
    /// one, its folders cleared (what an earlier install left there is unknown). A new store build: the stored
    /// manifest no longer says what is on the device once its folders are gone, so the shipped one takes its
    /// place as on a first start, and what is not shipped is fetched.
    /// </summary>
    public static (HotUpdateConfig? Baseline, List<AssetHotUpdateData> Wipe) BaselineOf(HotUpdateConfig? stored, HotUpdateConfig? shipped)
    {
        var wipe = new List<AssetHotUpdateData>();
        if (shipped is null) return (stored, wipe);
        if (stored is null)
        {
            wipe.AddRange(shipped.AllNormalAssets);
            return (shipped, wipe);
        }
        if (stored.ShopVer == shipped.ShopVer) return (stored, wipe);
        wipe.AddRange(stored.AllNormalAssets);
        wipe.AddRange(shipped.AllNormalAssets);
        return (shipped, wipe);
    }

    /// <summary>The comparison of the server's manifest with the baseline (the stored manifest once the shipped rules have run).</summary>
    public static UpdatePlan Compare(HotUpdateConfig server, HotUpdateConfig? baseline) => Compare(server, baseline, new List<AssetHotUpdateData>());

    private static UpdatePlan Compare(HotUpdateConfig server, HotUpdateConfig? baseline, List<AssetHotUpdateData> wipe)
    {
        var plan = new UpdatePlan(baseline, wipe);
        var remaining = new Dictionary<string, AssetHotUpdateData>(StringComparer.Ordinal);
        foreach (var asset in server.AllNormalAssets) remaining[asset.AssetName!] = asset;
        var serverNames = new HashSet<string>(remaining.Keys, StringComparer.Ordinal);

        if (baseline is not null)
        {
            foreach (var earlier in baseline.AllNormalAssets)
            {
                if (earlier.AssetName is not null && remaining.Remove(earlier.AssetName, out var serverAsset))
                {
                    // The not-installed mark differs from every server version, the same text included.
                    if (earlier.AssetVer == AppResHotUpdate.NotInstalledVersion || !string.Equals(serverAsset.AssetVer, earlier.AssetVer, StringComparison.Ordinal))
                    {
                        plan.Fetch.Add(serverAsset);
                        plan.Earlier[earlier.AssetName] = earlier;
                    }
                    else
                    {
                        plan.Keep.Add(serverAsset);
                    }
                }
                // A name the stored manifest lists twice is still the server's package: its folder stays.
                else if (earlier.AssetName is null || !serverNames.Contains(earlier.AssetName))
                {
                    plan.Delete.Add(earlier);
                }
            }
        }
        foreach (var asset in server.AllNormalAssets)
            if (remaining.ContainsKey(asset.AssetName!)) plan.Fetch.Add(asset);
        return plan;
    }
}
