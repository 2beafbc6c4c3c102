using System.Diagnostics;
using Stormkins.DeviceSdk.Backend;
using Stormkins.Engine.Storage;

// What a whole-file replacement costs the thread that makes it, atomic (renamed, not flushed) against
// durable (flushed before the rename, the folder after it), beside the shell's way of doing the same
// (dd conv=fsync, mv, sync of the folder), and one save of a phone state holding a 50 MB cloud save.
//   bench/durable-write.sh [--folder DIR]      (default: a folder under the temp folder)
var folder = args.Length == 2 && args[0] == "--folder" ? args[1] : Path.Combine(Path.GetTempPath(), "durable-write-" + Guid.NewGuid().ToString("N")[..8]);
Directory.CreateDirectory(folder);
Console.WriteLine($"folder: {folder} (file system: {new DriveInfo(folder).DriveFormat})");
Console.WriteLine($"{"case",-34} {"atomic ms",10} {"durable ms",11} {"dd+mv+sync ms",14}");
foreach (var (name, size, times) in new[] { ("preferences with a record, 300 B", 300, 200), ("64 KiB", 64 * 1024, 100), ("50 MB", 50_000_000, 5) })
{
    var data = new byte[size];
    Random.Shared.NextBytes(data);
    var path = Path.Combine(folder, "store.json");
    double Median(WriteDurability d) => MedianMs(times, () => AtomicFile.Replace(path, path + ".tmp", data, durability: d));
    File.WriteAllBytes(Path.Combine(folder, "source.bin"), data);
    var shell = MedianMs(Math.Min(times, 20), () => Shell(folder));
    Console.WriteLine($"{name,-34} {Median(WriteDurability.Atomic),10:F2} {Median(WriteDurability.Durable),11:F2} {shell,14:F2}");
}

// The phone state with one large cloud save, as a game that keeps its save in the SDK's cloud would have it.
var state = new PhoneState { DeviceId = "dev-bench", CloudSaves = { ["u1"] = new CloudSave(1, new string('x', 50_000_000)) } };
var file = new PhoneStateFile(folder);
file.Save(state, WriteDurability.Atomic);
var handedOn = MedianMs(5, () => { file.Save(state, WriteDurability.Atomic); file.Flush(); }, untimed: () => file.Flush(), timed: () => file.Save(state, WriteDurability.Atomic));
Console.WriteLine($"phone state of {new FileInfo(file.Path!).Length / 1e6:F0} MB, one save on the calling thread: atomic {handedOn:F1} ms (written by the writer thread), "
    + $"durable {MedianMs(5, () => file.Save(state, WriteDurability.Durable)):F0} ms, "
    + $"its own temp file truncated and flushed at every save (the stand-in's way before) {MedianMs(5, () => TruncatedAndFlushed(file.Path!, state)):F0} ms");
Directory.Delete(folder, recursive: true);
return 0;

// The median of the timed part (the whole action unless one is named); the untimed part runs after each.
static double MedianMs(int times, Action write, Action? untimed = null, Action? timed = null)
{
    write();
    var ms = new List<double>();
    for (var i = 0; i < times; i++)
    {
        var clock = Stopwatch.StartNew();
        (timed ?? write)();
        ms.Add(clock.Elapsed.TotalMilliseconds);
        untimed?.Invoke();
    }
    ms.Sort();
    return ms[ms.Count / 2];
}

static void TruncatedAndFlushed(string path, PhoneState state)
{
    using (var stream = new FileStream(path + ".tmp", FileMode.Create, FileAccess.Write, FileShare.None))
    {
        System.Text.Json.JsonSerializer.Serialize(stream, state, new System.Text.Json.JsonSerializerOptions { WriteIndented = true });
        stream.Flush(flushToDisk: true);
    }
    File.Move(path + ".tmp", path, overwrite: true);
}

static void Shell(string folder)
{
    using var p = Process.Start(new ProcessStartInfo("sh", ["-c", "dd if=source.bin of=store.json.tmp bs=1M conv=fsync status=none && mv store.json.tmp store.json && sync ."])
        { WorkingDirectory = folder })!;
    p.WaitForExit();
}
