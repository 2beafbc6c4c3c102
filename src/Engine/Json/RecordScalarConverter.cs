/*
 * Plugs the engine's scalar rules into System.Text.Json for every options object JsonRecord makes.
 * The serializer asks the factory for a converter when a record has a float, double or enumeration
 * member, and that converter then handles the values of its one type. Reading goes from the raw
 * token to a double or long, then through a JsonScalar range check, and only then to the member's
 * type. Refusals are thrown as JsonException and, for numbers, quote the text as it was written.
 * The converters keep no state between calls.
 */
using System.Buffers;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Stormkins.Engine.Json;

/// <summary>
/// Reads the record dialect's floats, doubles and enumerations by the rules of <see cref="JsonScalar"/>, so a
/// record refuses a number that overflows its field as a template does, and an enumeration number that does
/// not fit its underlying type. Writing is the serializer's own form: numbers, and "NaN", "Infinity",
/// "-Infinity" as strings. Reading a value that fits allocates nothing.
/// </summary>
internal sealed class RecordScalarConverter : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) =>
        typeToConvert == typeof(float) || typeToConvert == typeof(double) || typeToConvert.IsEnum;

    /// <summary>
    /// The enumeration converter is generic, so it is closed over the concrete type by reflection
    /// here; reads and writes then work on that type without boxing.
    /// </summary>
    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options)
    {
        if (typeToConvert == typeof(float)) return new SingleConverter();
        if (typeToConvert == typeof(double)) return new DoubleConverter();
        return (JsonConverter)Activator.CreateInstance(typeof(EnumConverter<>).MakeGenericType(typeToConvert))!;
    }

    /// <summary>
    /// A token that crosses buffer segments leaves ValueSpan empty, so its bytes must come from
    /// ValueSequence. Only the error paths call this, which keeps its allocation off successful
    /// reads.
    /// </summary>
    private static string RawText(ref Utf8JsonReader reader) =>
        Encoding.UTF8.GetString(reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan);

    /// <summary>
    /// A number too large for a double, such as 1e400, comes back as infinity and is not refused
    /// here; each caller has to check the result.
    /// </summary>
    private static double ReadFraction(ref Utf8JsonReader reader, Type type)
    {
        if (reader.TokenType == JsonTokenType.Number) return reader.GetDouble();
        if (reader.TokenType == JsonTokenType.String && JsonScalar.TryNamedFraction(reader.GetString(), out var named)) return named;
        throw new JsonException($"expected a {type.Name}, got {reader.TokenType}");
    }

    private sealed class SingleConverter : JsonConverter<float>
    {
        public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // Tells a written "Infinity" from a number that overflowed, since both end as an
            // infinite value.
            var named = reader.TokenType == JsonTokenType.String;
            var d = ReadFraction(ref reader, typeof(float));
            // TryNarrow sets f even when it returns false, so named values pass through. The
            // number 1e39 is a finite double but an infinite float, so it is refused.
            if (JsonScalar.TryNarrow(d, out var f) || named) return f;
            throw JsonScalar.OutOfRange(RawText(ref reader), typeof(float));
        }

        public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options)
        {
            // WriteNumberValue throws on NaN and infinities. The invariant culture spells them
            // exactly as ReadFraction accepts them.
            if (float.IsFinite(value)) writer.WriteNumberValue(value);
            else writer.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
        }
    }

    private sealed class DoubleConverter : JsonConverter<double>
    {
        public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var named = reader.TokenType == JsonTokenType.String;
            var d = ReadFraction(ref reader, typeof(double));
            // Only overflow can make an unnamed value infinite: 1e400 is refused, "Infinity" is
            // kept.
            if (JsonScalar.FitsDouble(d) || named) return d;
            throw JsonScalar.OutOfRange(RawText(ref reader), typeof(double));
        }

        public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options)
        {
            if (double.IsFinite(value)) writer.WriteNumberValue(value);
            else writer.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
        }
    }

    private sealed class EnumConverter<T> : JsonConverter<T> where T : struct, Enum
    {
        private static readonly Type Underlying = Enum.GetUnderlyingType(typeof(T));
        private static readonly int Size = Unsafe.SizeOf<T>();

        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.Number) throw new JsonException($"expected a {typeof(T).Name}, got {reader.TokenType}");
            // Fails for a fraction such as 1.5 and for numbers outside the long range.
            if (!reader.TryGetInt64(out var n)) throw new JsonException($"{RawText(ref reader)} is not a whole number for {typeof(T).Name}");
            if (!JsonScalar.FitsEnum(n, Underlying)) throw JsonScalar.OutOfRange(RawText(ref reader), typeof(T));
            // The value fits the underlying type, so narrowing it to the type's size keeps it whole.
            switch (Size)
            {
                // Signed types share these unsigned cases because only the bits matter: -1 for an
                // sbyte enumeration becomes byte 255, the same bits as sbyte -1. Narrowing before
                // reinterpreting keeps the result independent of byte order.
                case 1: { var b = (byte)n; return Unsafe.As<byte, T>(ref b); }
                case 2: { var s = (ushort)n; return Unsafe.As<ushort, T>(ref s); }
                case 4: { var i = (uint)n; return Unsafe.As<uint, T>(ref i); }
                default: return Unsafe.As<long, T>(ref n);
            }
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
        {
            // Chosen by type code, not size, because the sign matters here: the same byte prints
            // as -1 for sbyte and 255 for byte.
            switch (Type.GetTypeCode(Underlying))
            {
                case TypeCode.SByte: writer.WriteNumberValue(Unsafe.As<T, sbyte>(ref value)); break;
                case TypeCode.Byte: writer.WriteNumberValue(Unsafe.As<T, byte>(ref value)); break;
                case TypeCode.Int16: writer.WriteNumberValue(Unsafe.As<T, short>(ref value)); break;
                case TypeCode.UInt16: writer.WriteNumberValue(Unsafe.As<T, ushort>(ref value)); break;
                case TypeCode.Int32: writer.WriteNumberValue(Unsafe.As<T, int>(ref value)); break;
                case TypeCode.UInt32: writer.WriteNumberValue(Unsafe.As<T, uint>(ref value)); break;
                case TypeCode.UInt64: writer.WriteNumberValue(Unsafe.As<T, ulong>(ref value)); break;
                default: writer.WriteNumberValue(Unsafe.As<T, long>(ref value)); break;
            }
        }
    }
}
