using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Stormkins.Engine.Json;

namespace Stormkins.Game;

/// <summary>
/// The JSON shapes of the game's records, generated when the game is compiled, so that creating the game
/// works none of them out by reflection. Added to the record JSON when the game's code is loaded.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(LevelPlan))]
internal sealed partial class GameRecordShapes : JsonSerializerContext
{
#pragma warning disable CA2255 // The shapes must be in place before the game reads its first record.
    [ModuleInitializer]
    internal static void Register() => JsonRecord.AddGeneratedShapes(Default);
#pragma warning restore CA2255
}
