using System.Text.Json;

namespace Stormkins.Engine.Assets;

/// <summary>A component of a template object: its type's full name, whether it starts enabled, and its field values.</summary>
internal sealed record ComponentDescription(string TypeName, bool Enabled, JsonElement? Fields);
