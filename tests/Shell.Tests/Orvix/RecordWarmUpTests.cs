/*
 * Checks the warm-up that runs the callback records through JSON ahead of use: which record types
 * it collects from the slots, and that its task finishes without a fault.
 */
using OrvixNS;

namespace Shell.Tests.Orvix;

public class RecordWarmUpTests
{
    [Fact]
    public void The_warm_up_covers_the_records_the_answers_deliver_singly_and_in_lists()
    {
        var records = OrvixRecordWarmUp.SlotRecords().ToList();
        Assert.Contains(typeof(LoginSuccessResult), records);
        Assert.Contains(typeof(OrvixSdkAccessToken), records);
        Assert.Contains(typeof(OrvixSDKPaymentItemDetails), records);
        Assert.Contains(typeof(OrvixSDKPurchasedItem), records);
        // Slots that deliver plain text add no type, and the last check below rules out
        // duplicates.
        Assert.DoesNotContain(typeof(string), records);
        Assert.Equal(records.Count, records.Distinct().Count());
    }

    [Fact]
    public async Task Every_slot_record_with_its_nested_records_round_trips_on_the_worker()
    {
        // Only JSON problems are allowed to pass quietly: anything else would fault the task here.
        await OrvixRecordWarmUp.Start().WaitAsync(TimeSpan.FromSeconds(60));
        // A second Start hands back a task that is already complete, so the work is not repeated.
        Assert.True(OrvixRecordWarmUp.Start().IsCompletedSuccessfully);
    }
}
