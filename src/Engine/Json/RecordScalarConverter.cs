using System.Buffers;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Stormkins.Engine.Json;

/// <summary>
/// Reads the record dialect's floats, doubles and enumerations through <see cref="JsonScalar"/>, so a record
/// refuses a number that overflows its field as a template does, and an enumeration that does not fit
/// its underlying type. Writing is the serializer's own form: numbers, and "NaN", "Infinity", "-Infinity".
/// </summary>
internal sealed class RecordScalarConverter : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) =>
        typeToConvert == typeof(float) || typeToConvert == typeof(double) || typeToConvert.IsEnum;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(Scalar<>).MakeGenericType(typeToConvert))!;

    private sealed class Scalar<T> : JsonConverter<T>
    {
        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var type = typeof(T);
            if (reader.TokenType == JsonTokenType.Number)
            {
                var raw = RawText(ref reader);
                if (type.IsEnum)
                    return reader.TryGetInt64(out var n) ? (T)JsonScalar.EnumOf(n, raw, type) : throw new JsonException($"{raw} is not a whole number for {type.Name}");
                return (T)JsonScalar.Fraction(reader.GetDouble(), raw, type);
            }
            if (reader.TokenType == JsonTokenType.String && !type.IsEnum && JsonScalar.NamedFraction(reader.GetString()!, type) is { } named)
                return (T)named;
            throw new JsonException($"expected a {type.Name}, got {reader.TokenType}");
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
        {
            switch (value)
            {
                case float f when float.IsFinite(f): writer.WriteNumberValue(f); break;
                case float f: writer.WriteStringValue(f.ToString(CultureInfo.InvariantCulture)); break;
                case double d when double.IsFinite(d): writer.WriteNumberValue(d); break;
                case double d: writer.WriteStringValue(d.ToString(CultureInfo.InvariantCulture)); break;
                case Enum e when Enum.GetUnderlyingType(typeof(T)) == typeof(ulong): writer.WriteNumberValue(Convert.ToUInt64(e, CultureInfo.InvariantCulture)); break;
                case Enum e: writer.WriteNumberValue(Convert.ToInt64(e, CultureInfo.InvariantCulture)); break;
            }
        }

        private static string RawText(ref Utf8JsonReader reader) =>
            System.Text.Encoding.UTF8.GetString(reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan);
    }
}
