namespace Stormkins.Bench.HotUpdate;

internal static class DownloadBench
{
    public static void Run(string file) => throw new NotImplementedException("download bench comes with the downloader");
}
