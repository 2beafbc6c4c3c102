/*
 * Checks by reflection that CallbackTable and the public members of OrvixCallbackManager agree in
 * both directions, so that tests driven by the table neither miss a callback nor aim at one that
 * is gone. A last test fills the manager's static state and checks that the class-wide reset
 * empties it.
 */
using System.Reflection;
using OrvixNS;
using Stormkins.Engine.Hosting;
using Stormkins.Engine.Objects;
using Shell.Tests.Support;

namespace Shell.Tests.Orvix;

public class CallbackTableTests
{
    private const BindingFlags PublicStatic = BindingFlags.Public | BindingFlags.Static;

    [Theory]
    [MemberData(nameof(CallbackTable.All), MemberType = typeof(CallbackTable))]
    public void Every_callback_is_a_public_text_method_with_its_slot(CallbackRow row)
    {
        var method = typeof(OrvixCallbackManager).GetMethod(row.Callback, BindingFlags.Public | BindingFlags.Instance, [typeof(string)]);
        Assert.NotNull(method);
        Assert.Equal(typeof(void), method.ReturnType);
        // For a stored map the row's Slot names a static registration method, not a field, so it
        // is looked up with GetMethod and its single parameter must be an Action of one argument.
        if (row.Shape == Shape.Stored)
        {
            var register = typeof(OrvixCallbackManager).GetMethod(row.Slot!, PublicStatic);
            Assert.NotNull(register);
            var listener = Assert.Single(register.GetParameters()).ParameterType;
            Assert.Equal(typeof(Action<>), listener.GetGenericTypeDefinition());
        }
        else if (row.Slot is not null)
        {
            var slot = typeof(OrvixCallbackManager).GetField(row.Slot, PublicStatic);
            Assert.NotNull(slot);
            // The field type must match exactly, because other tests take the record type from
            // SlotType's generic arguments.
            Assert.Equal(row.SlotType, slot.FieldType);
        }
    }

    [Fact]
    public void The_manager_answers_no_message_outside_the_table()
    {
        // DeclaredOnly leaves out methods inherited from the component base. Any other public
        // instance method that returns void and takes one string counts as a callback and needs a
        // row.
        var callbacks = typeof(OrvixCallbackManager).GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(m => m.ReturnType == typeof(void) && m.GetParameters() is [{ ParameterType: var p }] && p == typeof(string))
            .Select(m => m.Name);
        // Both sides are sorted and compared as sequences, so a row entered twice fails as well as
        // a missing one.
        Assert.Equal(CallbackTable.Rows.Select(r => r.Callback).Order(), callbacks.Order());
    }

    [Fact]
    public void The_slots_no_message_reads_exist_for_the_bridge()
    {
        // No row leads to these two fields, so the row test would not notice their loss. A missing
        // field gives null here and fails the comparison.
        foreach (var name in new[] { "fetchUnconsumedPurchasedItemFailedDelegate", "fetchAllPurchasedItemFailedDelegate" })
            Assert.Equal(typeof(Action<OrvixSDKError>), typeof(OrvixCallbackManager).GetField(name, PublicStatic)?.FieldType);
        Assert.Equal("OrvixSDKError", OrvixCallbackManager.args_key_error);
        Assert.Equal("paymentInfo", OrvixCallbackManager.args_key_paymentInfo);
    }

    [Fact]
    public void Resetting_empties_every_slot_stored_map_and_the_instance()
    {
        using var shell = new ShellWorld();
        new SceneObject(shell.World, "OrvixManager").AddComponent<OrvixCallbackManager>();
        // Fills the slots first; without this the null checks after the reset would pass on slots
        // that were never set.
        new SlotRecorder().FillAll();
        var manager = OrvixCallbackManager.Instance!;
        manager.inGameOnlineParams("{\"k\":\"v\"}");
        manager.unreadMessageUpdated("{\"k\":1}");

        ClassWideState.ResetAll();

        Assert.Null(OrvixCallbackManager.Instance);
        Assert.All(SlotRecorder.DelegateSlots, f => Assert.Null(f.GetValue(null)));
        Assert.Null(OrvixCallbackManager.rewardedVideoListener);
        Assert.Null(OrvixCallbackManager.ingameParams);
        Assert.Null(OrvixCallbackManager.unreadMessageData);
        // A registration after the reset replays nothing: the listeners and maps are gone together.
        var replayed = false;
        OrvixCallbackManager.setIngameParamsUpdatedListenerDelegate(_ => replayed = true);
        Assert.False(replayed);
    }
}
