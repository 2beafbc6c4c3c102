// Hot-update throughput: each figure is measured beside its reference tool in the same run, on the same
// data (page cache warm, best of several runs), and printed with the ratio and the target.
//   HotUpdate.Bench make-data DIR        writes the test data (a 256 MiB package, 1,000 files for an archive)
//   HotUpdate.Bench md5 FILE             GetMD5HashFromFile against md5sum
//   HotUpdate.Bench unzip ARCHIVE PW     Zip.DecompressFile against unzip -P
//   HotUpdate.Bench download FILE        the resumable download from a loopback server against curl
using System.Diagnostics;
using Stormkins.Bench.HotUpdate;
using Stormkins.Engine.Logging;

EngineLog.SetConsole(TextWriter.Null);
switch (args.FirstOrDefault())
{
    case "make-data": TestData.Make(args[1]); break;
    case "md5": Md5Bench.Run(args[1]); break;
    case "unzip": UnzipBench.Run(args[1], args[2]); break;
    case "download": DownloadBench.Run(args[1]); break;
    default:
        Console.Error.WriteLine("usage: HotUpdate.Bench make-data DIR | md5 FILE | unzip ARCHIVE PASSWORD | download FILE");
        return 2;
}
return 0;
