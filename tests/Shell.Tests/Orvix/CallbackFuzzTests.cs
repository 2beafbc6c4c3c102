/*
 * Runs each row of CallbackTable against generally broken payloads from Common and against those
 * that ShapeSpecific picks for the row's shape, then compares the result with what Expected
 * foretells. Record payloads are built by reflection over the record's fields, so a new field is
 * tested without a change here. One harness serves all payloads of a row: slots are cleared and
 * error lines counted from a mark before each call. Good maps are stored first, so that there is
 * something a bad payload could damage.
 */
using OrvixNS;
using Stormkins.Engine.Json;

namespace Shell.Tests.Orvix;

/// <summary>
/// Every callback against payloads of the wrong shape: nothing escapes, nothing is delivered (or, where the
/// callback's own rule says so, exactly its fallback), no stored map changes, and one error line names the
/// callback without quoting the payload. The payloads carry a fake session token to catch a quoting line.
/// </summary>
public class CallbackFuzzTests
{
    /// <summary>
    /// Is planted in payloads and searched for in error lines. It is also a payload by itself,
    /// since a bare word is not JSON.
    /// </summary>
    private const string Secret = "tok-SECRET";
    /// <summary>
    /// Has twenty digits, while the largest int64, 9223372036854775807, has nineteen.
    /// </summary>
    private const string PastInt64 = "99999999999999999999";

    /// <summary>
    /// The text value and the object are never closed, so a reader meets the fault only after more
    /// than ten million characters. It is built once and shared, because the theory uses it for
    /// every row.
    /// </summary>
    private static readonly string TenMegabytes = "{\"sessionToken\":\"" + Secret + new string('x', 10 * 1024 * 1024);

    /// <summary>Malformed for every callback that reads its payload.</summary>
    private static IEnumerable<string> Common()
    {
        yield return "{\"sessionToken\":\"" + Secret + "\",";
        yield return Secret;
        yield return "";
        yield return "   ";
        // This is valid JSON, as are the quoted text and the number below; they are wrong only
        // because no record, list or map can be read from them.
        yield return "null";
        yield return "\"" + Secret + "\"";
        yield return PastInt64;
        // The brackets balance, so depth is the only thing out of the ordinary. A reader that
        // recursed without a limit would overflow the stack, which in .NET ends the whole test
        // process and cannot be caught.
        yield return new string('[', 100_000) + new string(']', 100_000);
        yield return string.Concat(Enumerable.Repeat("{\"a\":", 100_000)) + "1" + new string('}', 100_000);
        yield return TenMegabytes;
    }

    [Theory]
    [MemberData(nameof(CallbackTable.All), MemberType = typeof(CallbackTable))]
    public void A_malformed_payload_delivers_nothing_throws_nothing_and_changes_no_stored_map(CallbackRow row)
    {
        using var harness = new CallbackHarness();
        // Each stored map gets one good entry through its own callback, so the snapshot below
        // holds five maps and not five nulls.
        harness.Call("inGameOnlineParams", "{\"k\":\"v\"}");
        harness.Call("advertisingInGameOnlineParams", "{\"k\":\"v\"}");
        harness.Call("aFInstallConversionData", "{\"k\":\"v\"}");
        harness.Call("aTTInstallConversionData", "{\"k\":\"v\"}");
        harness.Call("unreadMessageUpdated", "{\"k\":1}");
        var stored = StoredMaps();

        foreach (var payload in Common().Concat(ShapeSpecific(row)))
        {
            // Removes the hits left by the set-up calls or by the previous payload; otherwise the
            // counts below would add up over the loop.
            harness.Slots.Clear();
            // The log cannot be emptied through the harness, so the lines of this call are those
            // past this mark.
            var errorsBefore = harness.Errors.Count;
            harness.Call(row.Callback, payload);
            var errors = harness.Errors.Skip(errorsBefore).ToList();
            // Many payloads run inside one test case, so a failure message has to say which of
            // them it was.
            var what = $"{row.Callback} with {Describe(payload)}";

            Assert.True(stored.SequenceEqual(StoredMaps()), $"{what} changed a stored map");
            Assert.All(errors, e => Assert.DoesNotContain(Secret, e));
            switch (Expected(row, payload))
            {
                case Outcome.Refused:
                    Assert.True(harness.Slots.Hits.Count == 0, $"{what} delivered {harness.Slots.Hits.Count} results");
                    Assert.True(errors.Count == 1 && errors[0].Contains(row.Callback), $"{what} wrote {errors.Count} error lines: {string.Join(" | ", errors)}");
                    break;
                case Outcome.Fallback:
                    var delivered = Assert.Single(harness.Slots.Hits).Args;
                    // A fallback is one argument that is either null, as for the failed
                    // initialisation, or an empty list, as for the bonus categories.
                    Assert.True(JsonValue.Serialize(delivered) is "[null]" or "[[]]", $"{what} delivered {JsonValue.Serialize(delivered)}");
                    // Allows none or one: a bonus payload that is no list is logged below error
                    // level, while a failed initialisation writes an error line.
                    Assert.True(errors.Count <= 1, $"{what} wrote {errors.Count} error lines");
                    break;
                case Outcome.PassedOn:
                    Assert.True(harness.Slots.Hits.Count == 1, $"{what} delivered {harness.Slots.Hits.Count} results");
                    Assert.Empty(errors);
                    break;
                // The payload may well appear in the log as an ordinary line; only a slot hit or
                // an error line is wrong here.
                case Outcome.Logged:
                    Assert.Empty(harness.Slots.Hits);
                    Assert.Empty(errors);
                    break;
            }
        }
    }

    private enum Outcome { Refused, Fallback, PassedOn, Logged }

    /// <summary>
    /// Depends on the shape alone, except for bonus categories: "[5]" parses as a list and must be
    /// refused, while "{}" parses but is no list and must fall back. Shapes not named here count as
    /// refused, so a new one is held to the strictest rule.
    /// </summary>
    private static Outcome Expected(CallbackRow row, string payload) => row.Shape switch
    {
        Shape.Text or Shape.Done or Shape.Marker or Shape.AdEntry => Outcome.PassedOn,
        Shape.Log => Outcome.Logged,
        // The initialisation failure still ends the SDK wait, and the invitee list is null when it is no list.
        Shape.InitFailed or Shape.InviteeList => Outcome.Fallback,
        // A payload that is no list gives an empty category list; a list with a bad category is refused.
        Shape.InviteBonus => JsonValue.TryParseExact(payload, out var v) && v is List<object?> ? Outcome.Refused : Outcome.Fallback,
        _ => Outcome.Refused,
    };

    /// <summary>
    /// A record's slot is an Action of the record, so one generic argument gives its type; a list's
    /// slot is an Action of a list, so two steps are needed. The payment failure carries its two
    /// records as JSON texts inside JSON, so its cases break first the outer object, then the type
    /// of a member, then the inner text. Several cases are sound but for an extra member "n" past
    /// int64, which must spoil the whole payload. Shapes that don't read their payload get no
    /// cases.
    /// </summary>
    private static IEnumerable<string> ShapeSpecific(CallbackRow row) => row.Shape switch
    {
        Shape.Record => RecordCases(row.SlotType!.GetGenericArguments()[0]),
        Shape.Login => RecordCases(typeof(OrvixSdkAccessToken)),
        Shape.InitFailed => RecordCases(typeof(OrvixSDKError)),
        Shape.List => ListCases(row.SlotType!.GetGenericArguments()[0].GetGenericArguments()[0]),
        Shape.PaymentFailed =>
        [
            "[]",
            "{\"paymentInfo\":\"{}\"}",
            "{\"OrvixSDKError\":\"{}\"}",
            "{\"OrvixSDKError\":{},\"paymentInfo\":\"{}\"}",
            "{\"OrvixSDKError\":\"{}\",\"paymentInfo\":null}",
            "{\"OrvixSDKError\":\"null\",\"paymentInfo\":\"{}\"}",
            "{\"OrvixSDKError\":\"{}\",\"paymentInfo\":\"[]\"}",
            "{\"OrvixSDKError\":\"{\\\"domainCode\\\":" + PastInt64 + "}\",\"paymentInfo\":\"{}\"}",
            "{\"OrvixSDKError\":\"{}\",\"paymentInfo\":\"{\\\"price\\\":\\\"" + Secret + "\\\"}\"}",
        ],
        Shape.Ad =>
        [
            "[]",
            "{\"adInfo\":{}}",
            "{\"gameEntry\":\"e\"}",
            "{\"gameEntry\":\"e\",\"adInfo\":5}",
            "{\"gameEntry\":\"e\",\"adInfo\":null}",
            "{\"gameEntry\":\"e\",\"adInfo\":[]}",
            "{\"gameEntry\":\"e\",\"adInfo\":{\"networkType\":{}}}",
            "{\"gameEntry\":\"e\",\"adInfo\":{\"networkType\":" + PastInt64 + "}}",
            "{\"gameEntry\":\"" + Secret + "\",\"adInfo\":{},\"n\":" + PastInt64 + "}",
        ],
        Shape.SurveyList =>
        [
            "{}",
            "{\"surveyId\":\"s\",\"answerId\":\"a\"}",
            "[{\"answerId\":\"a\"}]",
            "[{\"surveyId\":\"s\"}]",
            "[{\"surveyId\":\"" + Secret + "\",\"answerId\":\"a\",\"n\":" + PastInt64 + "}]",
        ],
        Shape.InviteBonus => new[]
        {
            "[5]",
            "[null]",
            "[[]]",
            "[{\"category\":\"c\",\"bonusList\":[]}]",
            "[{\"total\":1,\"bonusList\":[]}]",
            "[{\"total\":1,\"category\":\"c\"}]",
            "[{\"total\":1.5,\"category\":\"c\",\"bonusList\":[]}]",
            "[{\"total\":\"1\",\"category\":\"c\",\"bonusList\":[]}]",
            "[{\"total\":" + PastInt64 + ",\"category\":\"c\",\"bonusList\":[]}]",
            "[{\"total\":1,\"category\":5,\"bonusList\":[]}]",
            "[{\"total\":1,\"category\":\"c\",\"bonusList\":{}}]",
            "[{\"total\":1,\"category\":\"c\",\"bonusList\":null}]",
            "[{\"total\":1,\"category\":\"c\",\"bonusList\":[5]}]",
            "[{\"total\":1,\"category\":\"c\",\"bonusList\":[\"{}\"]}]",
            "[{\"total\":1,\"category\":\"c\",\"bonusList\":[{\"accept\":\"" + Secret + "\"}]}]",
            "[{\"total\":1,\"category\":\"c\",\"bonusList\":[]},{\"total\":true,\"category\":\"c\",\"bonusList\":[]}]",
        },
        Shape.InviteeList => ["{}", "{\"list\":[]}", "[" + PastInt64 + "]"],
        Shape.Stored => StoredCases(row.Callback),
        _ => [],
    };

    /// <summary>An array where the record's object belongs, and each kind of field given a value of the wrong type or past int64.</summary>
    private static IEnumerable<string> RecordCases(Type record)
    {
        // This and the next result must stay the first two, because ListCases leaves them out with
        // Skip(2).
        yield return "[]";
        yield return "[{}]";
        // Each payload spoils a single field, so a refusal can't be owed to another one.
        foreach (var field in record.GetFields())
        {
            // Unwraps a nullable number so that it is tested like the plain type and not taken for
            // a generic one.
            var type = Nullable.GetUnderlyingType(field.FieldType) ?? field.FieldType;
            if (type == typeof(string))
            {
                // There is no case with null, because a null text is a legal value.
                yield return Member(field.Name, "{}");
                yield return Member(field.Name, PastInt64);
            }
            else if (type == typeof(bool))
            {
                // bool counts as a primitive type, so this branch must come before the numeric
                // one.
                yield return Member(field.Name, "\"" + Secret + "\"");
            }
            else if (type.IsPrimitive || type.IsEnum)
            {
                yield return Member(field.Name, PastInt64);
                yield return Member(field.Name, "1.5");
                yield return Member(field.Name, "\"" + Secret + "\"");
                // Unlike a text, a number may not be null.
                yield return Member(field.Name, "null");
            }
            else if (type.IsGenericType)
            {
                // Treats a generic field as a list: first an object in place of the array, then an
                // array whose element is a number.
                yield return Member(field.Name, "{}");
                yield return Member(field.Name, "[5]");
            }
            else
            {
                // What remains is a nested record, given a number and an array where its object
                // belongs.
                yield return Member(field.Name, "5");
                yield return Member(field.Name, "[]");
            }
        }
    }

    /// <summary>
    /// The value is inserted as raw JSON, so a caller that wants a text must add the quotes. For
    /// the field sessionToken the key appears twice, the second time with the wrong value.
    /// </summary>
    private static string Member(string field, string value) => $"{{\"sessionToken\":\"{Secret}\",\"{field}\":{value}}}";

    /// <summary>An object where the array belongs, elements that are not texts, and texts that are no record.</summary>
    private static IEnumerable<string> ListCases(Type element)
    {
        yield return "{}";
        yield return "{\"items\":[]}";
        yield return "[{}]";
        yield return "[5]";
        yield return "[true]";
        // The inner text would be a good record, but it sits one array too deep.
        yield return "[[\"{}\"]]";
        yield return "[\"{}\",]";
        // The first array is complete and good, so only a reader that checks for trailing
        // characters refuses this.
        yield return "[\"{}\"] [";
        yield return "[\"{}\"";
        yield return JsonValue.Serialize(new[] { Secret });
        yield return JsonValue.Serialize(new[] { "[]" });
        // Puts a good record before the bad one, so that delivering the readable part of a list
        // would be noticed.
        foreach (var bad in RecordCases(element).Skip(2)) yield return JsonValue.Serialize(new[] { "{}", bad });
    }

    private static string[] StoredCases(string callback)
    {
        string[] common = ["[]", "[{\"k\":\"v\"}]", "{\"k\":" + PastInt64 + "}"];
        // Each callback converts values by its own rule, so its bad values differ. The unread
        // counts are ints: 2147483648 is one above the largest and -2147483649 one below the
        // smallest, and 1e3 is refused though it equals 1000. Cases with an "ok" entry first make
        // sure that a map filled halfway is not stored. aTTInstallConversionData accepts nested
        // values and null, so it has only the common cases.
        string[] own = callback switch
        {
            "inGameOnlineParams" or "advertisingInGameOnlineParams" => ["{\"k\":5}", "{\"k\":true}", "{\"k\":[]}", "{\"ok\":\"v\",\"k\":{}}"],
            "aFInstallConversionData" => ["{\"k\":null}", "{\"k\":[]}", "{\"ok\":\"v\",\"k\":{}}"],
            "unreadMessageUpdated" => ["{\"k\":\"" + Secret + "\"}", "{\"k\":2147483648}", "{\"k\":-2147483649}", "{\"k\":1e3}", "{\"k\":[]}", "{\"ok\":1,\"k\":{}}"],
            _ => [],
        };
        return [.. common, .. own];
    }

    /// <summary>
    /// Returns the map objects themselves in a fixed order, so two calls can be compared element by
    /// element to see whether a field now holds another map.
    /// </summary>
    private static object?[] StoredMaps() =>
    [
        OrvixCallbackManager.ingameParams, OrvixCallbackManager.advertisingIngameParams, OrvixCallbackManager.afData,
        OrvixCallbackManager.attData, OrvixCallbackManager.unreadMessageData,
    ];

    /// <summary>
    /// Keeps failure messages readable: the 100,000 nested arrays show as 40 opening brackets and
    /// "(200000 chars)".
    /// </summary>
    private static string Describe(string payload) => payload.Length > 80 ? $"{payload[..40]}... ({payload.Length} chars)" : $"'{payload}'";
}
