/*
 * Covers the maps that OrvixCallbackManager keeps in static members between a native message and
 * the registration of a listener. A message that arrives first is stored and replayed on
 * registration; one that arrives later replaces the stored map and goes to the listener. Empty or
 * refused payloads must leave the stored map as it was. The tests use a harness without filled
 * slots, so that no recording listener is registered beforehand, and call either Send, which goes
 * through the message channel and a frame, or Call, which invokes the method directly.
 */
using OrvixNS;

namespace Shell.Tests.Orvix;

public class StoredStateTests
{
    [Fact]
    public void Data_sent_before_the_listener_is_replayed_to_it_once_when_it_registers()
    {
        using var harness = new CallbackHarness(fillSlots: false);
        harness.Send("inGameOnlineParams", "{\"ab_test\":\"b\"}");
        var calls = new List<Dictionary<string, string?>>();
        OrvixCallbackManager.setIngameParamsUpdatedListenerDelegate(calls.Add);
        Assert.Equal(["set ingame params listener",
            "call as the ingameParams is not null System.Collections.Generic.Dictionary`2[System.String,System.String]"], harness.Texts);
        // The inner Single proves that there was one replay, the outer one that the map holds one
        // entry.
        Assert.Equal("b", Assert.Single(Assert.Single(calls)).Value);
    }

    [Fact]
    public void A_newer_map_replaces_the_stored_one_wholesale_and_reaches_the_registered_listener()
    {
        using var harness = new CallbackHarness(fillSlots: false);
        var calls = new List<Dictionary<string, string?>>();
        OrvixCallbackManager.setAdvertisingIngameParamsUpdatedListenerDelegate(calls.Add);
        Assert.Equal(["set ad ingame params listener"], harness.Texts);
        harness.Send("advertisingInGameOnlineParams", "{\"a\":\"1\",\"b\":\"2\"}");
        harness.Send("advertisingInGameOnlineParams", "{\"c\":\"3\"}");
        Assert.Equal(["c"], OrvixCallbackManager.advertisingIngameParams!.Keys);
        // The list holds references and the counts are read at the end, so a 2 in first place
        // shows that the second message built a new map instead of changing the one already
        // delivered.
        Assert.Equal([2, 1], calls.Select(c => c.Count));
    }

    /// <summary>
    /// Pairs each callback with the registration method that would replay its map; a wrong pair
    /// would pass without testing anything.
    /// </summary>
    public static TheoryData<string, string> EmptyMaps => new()
    {
        { "inGameOnlineParams", "setIngameParamsUpdatedListenerDelegate" },
        { "advertisingInGameOnlineParams", "setAdvertisingIngameParamsUpdatedListenerDelegate" },
        { "aFInstallConversionData", "setAFDataUpdatedListenerDelegate" },
        { "aTTInstallConversionData", "setATTDataUpdatedListenerDelegate" },
        { "unreadMessageUpdated", "setUnreadMessageUpdatedListenerDelegate" },
    };

    [Theory]
    [MemberData(nameof(EmptyMaps))]
    public void An_empty_map_changes_nothing_so_a_later_registration_replays_nothing(string callback, string registration)
    {
        using var harness = new CallbackHarness(fillSlots: false);
        harness.Call(callback, "{}");
        var recorder = new SlotRecorder();
        var register = typeof(OrvixCallbackManager).GetMethod(registration)!;
        // The listener types differ between the methods, so the recorder builds a delegate from
        // the parameter type found by reflection. The null target works because the registration
        // methods are static.
        register.Invoke(null, [recorder.Recording(register.GetParameters()[0].ParameterType, registration)]);
        Assert.Empty(recorder.Hits);
        // Replays log a line starting with "call as", so its absence confirms that nothing was
        // stored.
        Assert.DoesNotContain(harness.Texts, t => t.StartsWith("call as", StringComparison.Ordinal));
        Assert.Empty(harness.Errors);
    }

    [Fact]
    public void The_attribution_and_unread_callbacks_log_their_raw_payload_first()
    {
        using var harness = new CallbackHarness(fillSlots: false);
        harness.Call("aFInstallConversionData", "{\"media\":\"x\"}");
        harness.Call("aTTInstallConversionData", "{\"att\":3}");
        harness.Call("unreadMessageUpdated", "{\"faq\":2}");
        // The unread callback writes its payload twice, the second time with "111" in front; the
        // other two write it once.
        Assert.Equal(["{\"media\":\"x\"}", "{\"att\":3}", "{\"faq\":2}", "111{\"faq\":2}"], harness.Texts);
        Assert.Equal(2, OrvixCallbackManager.unreadMessageData!["faq"]);
    }

    [Fact]
    public void Registering_no_listener_still_logs_the_replay_and_keeps_the_map()
    {
        using var harness = new CallbackHarness(fillSlots: false);
        harness.Call("unreadMessageUpdated", "{\"faq\":2}");
        // A null listener is accepted: the replay line is logged as usual, nobody is called and
        // the map stays for a later registration.
        OrvixCallbackManager.setUnreadMessageUpdatedListenerDelegate(null);
        Assert.Equal("call as the unreadMessageData is not null System.Collections.Generic.Dictionary`2[System.String,System.Int32]", harness.Texts[^1]);
        Assert.NotNull(OrvixCallbackManager.unreadMessageData);
    }

    /// <summary>
    /// Fractions in JSON numbers are rounded before the range check: 2147483647.4 becomes
    /// 2147483647, and -2147483648.5 goes to the even neighbour -2147483648. Both still fit.
    /// </summary>
    [Theory]
    [InlineData("{\"n\":2147483647}", int.MaxValue)]
    [InlineData("{\"n\":-2147483648}", int.MinValue)]
    [InlineData("{\"n\":2147483647.4}", int.MaxValue)]
    [InlineData("{\"n\":-2147483648.5}", int.MinValue)]
    [InlineData("{\"n\":\"2147483647\"}", int.MaxValue)]
    [InlineData("{\"n\":\"-2147483648\"}", int.MinValue)]
    public void An_unread_count_at_an_int32_limit_is_kept_exactly(string payload, int count)
    {
        using var harness = new CallbackHarness(fillSlots: false);
        harness.Call("unreadMessageUpdated", payload);
        Assert.Equal(count, OrvixCallbackManager.unreadMessageData!["n"]);
        Assert.Empty(harness.Errors);
    }

    /// <summary>
    /// 2147483647.5 rounds up to 2147483648 and no longer fits. Text has to be a whole number, so
    /// "12.5" is refused although a fraction written as a JSON number can be accepted. In the last
    /// row the valid "ok" does not rescue the payload.
    /// </summary>
    [Theory]
    [InlineData("{\"n\":-2147483649}")]
    [InlineData("{\"n\":-2147483649.5}")]
    [InlineData("{\"n\":\"2147483648\"}")]
    [InlineData("{\"n\":2147483648}")]
    [InlineData("{\"n\":2147483647.5}")]
    [InlineData("{\"n\":\"12.5\"}")]
    [InlineData("{\"n\":\"seven\"}")]
    [InlineData("{\"n\":[1]}")]
    [InlineData("{\"ok\":1,\"n\":{}}")]
    public void An_unread_count_that_is_no_int32_refuses_the_whole_payload(string payload)
    {
        using var harness = new CallbackHarness(fillSlots: false);
        // A good map is stored first, so there is something that a refused payload could wrongly
        // replace or clear.
        harness.Call("unreadMessageUpdated", "{\"faq\":2}");
        var stored = OrvixCallbackManager.unreadMessageData;
        harness.Call("unreadMessageUpdated", payload);
        // The same reference means that the stored map was not swapped for a partly read one.
        Assert.Same(stored, OrvixCallbackManager.unreadMessageData);
        Assert.Contains("unreadMessageUpdated", Assert.Single(harness.Errors));
    }
}
