using StbImageWriteSharp;

namespace Content.Tests.Support;

/// <summary>
/// A tiny content source made by the test: a code package with an image and a ".meta" companion, a
/// bundle package built from a folder, and a data package with a nested folder.
/// </summary>
public static class SampleSource
{
    public const string Password = "te123456";

    public static readonly string GameTemplate = """
        { "name": "Game", "children": [ { "name": "Score", "components": [ { "type": "Sample.Score", "fields": { "Points": 3 } } ] } ] }
        """;

    public static string Make(TempDir temp, string name = "v1")
    {
        var root = temp[name];
        temp.File($"{name}/HotUpdateDlls/HotUpdate.dll.bytes", Bytes(4000, 7));
        temp.File($"{name}/HotUpdateDlls/HotUpdate.dll.bytes.meta", "guid: 1");
        temp.File($"{name}/DataAssets/res_prefabs_init.abpak/Game.json", GameTemplate);
        temp.File($"{name}/DataAssets/res_prefabs_init.abpak/Sprites/spark.png", Png());
        temp.File($"{name}/DataAssets/res_prefabs_init.abpak.meta", "guid: 2");
        temp.File($"{name}/Levels/levels.json", """{ "waves": [1, 2, 3] }""");
        temp.File($"{name}/Levels/deep/tips.txt", "风暴来了");
        temp.File($"{name}/Levels/deep/tips.txt.meta", "guid: 3");
        return root;
    }

    public static byte[] Bytes(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    public static byte[] Png()
    {
        using var s = new MemoryStream();
        new ImageWriter().WritePng(new byte[] { 255, 181, 71, 255, 95, 212, 255, 255 }, 2, 1, ColorComponents.RedGreenBlueAlpha, s);
        return s.ToArray();
    }
}
