using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Stormkins.Engine.Json;

namespace Bridge;

/// <summary>
/// The JSON shapes of the records a start reads and writes, generated when the shell is compiled: working
/// them out by reflection at first use cost the start tens of milliseconds. Added to the record JSON when the
/// shell's assembly loads.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(BuildSettings))]
[JsonSerializable(typeof(ProjectConfig))]
[JsonSerializable(typeof(HotPatchReq))]
[JsonSerializable(typeof(HotPatchApiResult))]
[JsonSerializable(typeof(HotUpdateConfig))]
[JsonSerializable(typeof(HotUpdateDownload_ForApp.CacheRecord))]
internal sealed partial class ShellRecordShapes : JsonSerializerContext
{
#pragma warning disable CA2255 // The shapes must be in place before any record is read, whoever reads first.
    [ModuleInitializer]
    internal static void Register() => JsonRecord.AddGeneratedShapes(Default);
#pragma warning restore CA2255
}
