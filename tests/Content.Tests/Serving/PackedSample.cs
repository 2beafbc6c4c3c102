/*
 * Packs the sample in its constructor and adds a rules file to the packed root, so the tests of a
 * class that takes it as a fixture share one root ready to serve, until Dispose deletes the temp
 * folder.
 */
using Content.Tests.Support;
using Stormkins.Content.Packing;
using Stormkins.Content.Serving;

namespace Content.Tests.Serving;

/// <summary>The small sample packed once for a test class, with rules that give the game "test" version v1.</summary>
public sealed class PackedSample : IDisposable
{
    public PackedSample()
    {
        Temp = new TempDir();
        Root = Temp["packed"];
        ContentPacker.Pack(new PackOptions
        {
            SourceDir = SampleSource.Make(Temp),
            OutDir = Root,
            BaseUrl = "http://127.0.0.1:9",
            Password = SampleSource.Password,
            Log = _ => { },
        });
        // Written after packing, because the packer creates Root. The rule has to name v1, the
        // version packed from the source folder of that name.
        File.WriteAllText(Path.Combine(Root, ContentStore.RulesFileName), ServeRules.Single("v1", "test").ToJson());
    }

    public TempDir Temp { get; }
    public string Root { get; }

    public string Archive(string package) => Path.Combine(new PublishedLayout(Root).Archives("v1"), package + ".zip");

    public void Dispose() => Temp.Dispose();
}
