using System.Text.Json.Serialization;
using Stormkins.Content.Serving.Faults;

namespace Stormkins.Content.Serving;

/// <summary>
/// The JSON shapes of the rules file and its faults, generated at compile time: working them out by
/// reflection at first use took about 20 ms of a fault's first reading. Names, letter case, comments and
/// the kebab-case fault kinds still follow <see cref="ServeRules.JsonOptions"/>.
/// </summary>
[JsonSourceGenerationOptions(GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(ServeRules))]
[JsonSerializable(typeof(FaultRule))]
internal sealed partial class ServeRuleShapes : JsonSerializerContext;
