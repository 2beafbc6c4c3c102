using Stormkins.Engine.Assets;

// Makes an asset bundle from a folder: every "NAME.json" becomes the template NAME, every
// "NAME.png"/"NAME.jpg" the picture NAME. Usage: BundleMaker SOURCE_DIR OUTPUT_FILE
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: BundleMaker SOURCE_DIR OUTPUT_FILE");
    return 1;
}
var writer = new AssetBundleWriter();
foreach (var file in Directory.GetFiles(args[0]).Order(StringComparer.Ordinal))
{
    var name = Path.GetFileNameWithoutExtension(file);
    switch (Path.GetExtension(file).ToLowerInvariant())
    {
        case ".json": writer.AddTemplate(name, File.ReadAllText(file)); break;
        case ".png" or ".jpg" or ".jpeg": writer.AddTexture(name, File.ReadAllBytes(file)); break;
        default: Console.Error.WriteLine($"skipped {file}"); break;
    }
}
writer.WriteTo(args[1]);
Console.WriteLine($"wrote {args[1]}");
return 0;
