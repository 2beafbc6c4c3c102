/*
 * Checks the text form of fault rules and how a plan hands them out, without starting a server.
 * FaultRule.Parse turns comma-separated settings into a rule, and its ToString gives them back in
 * a fixed order. FaultPlan.Take then matches a request against the armed rules, uses up a turn
 * where turns are limited, and counts what it injected.
 */
using Stormkins.Content.Serving.Faults;

namespace Content.Tests.Serving;

public sealed class FaultRuleTests
{
    /// <summary>
    /// The expected text shows the normal form: kind comes first whatever the input order, spaces
    /// are trimmed, hot-patch=true shortens to hot-patch, and a password prints as (set) so its
    /// value stays out of logs.
    /// </summary>
    [Theory]
    [InlineData("package=Textures,kind=cut,bytes=100000,times=2", "kind=cut,package=Textures,times=2,bytes=100000")]
    [InlineData("kind=status,code=404,method=HEAD", "kind=status,method=HEAD,code=404")]
    [InlineData("hot-patch,kind=not-json", "kind=not-json,hot-patch")]
    [InlineData(" hot-patch=true , kind=delay ", "kind=delay,hot-patch")]
    [InlineData("kind=stall,seconds=2.5,bytes=10", "kind=stall,bytes=10,seconds=2.5")]
    [InlineData("kind=head-length,bytes=-3", "kind=head-length,bytes=-3")]
    [InlineData("kind=wrong-password,password=ab123456", "kind=wrong-password,password=(set)")]
    public void The_command_line_form_reads_into_a_rule(string text, string expected) =>
        Assert.Equal(expected, FaultRule.Parse(text).ToString());

    [Theory]
    [InlineData("kind=bogus", "unknown fault kind \"bogus\"; the kinds are refuse,")]
    [InlineData("package=A,kind=cut,colour=red", "not a fault")]
    [InlineData("kind=not-json", "hot-patch service")]
    [InlineData("hot-patch,kind=cut", "package files")]
    [InlineData("kind=cut,times=0", "times")]
    [InlineData("kind=stall", "seconds")]
    [InlineData("kind=trickle", "rate")]
    [InlineData("kind=status,code=200", "error status")]
    [InlineData("hot-patch,kind=error-code,code=0", "other than 0")]
    [InlineData("kind=head-length,bytes=0", "non-zero")]
    [InlineData("kind=delay,seconds=-1", "seconds")]
    public void A_rule_that_cannot_work_is_refused_saying_why(string text, string why)
    {
        // The message must contain the given fragment, because it is what a person typing the rule
        // gets to see.
        var ex = Assert.Throws<FormatException>(() => FaultRule.Parse(text));
        Assert.Contains(why, ex.Message);
    }

    [Fact]
    public void A_rule_with_turns_lifts_itself_and_the_plan_counts_what_it_injected()
    {
        // The first rule has two turns and hits package A; the second has no limit and hits HEAD
        // requests for packages.
        var plan = new FaultPlan([FaultRule.Parse("package=A,kind=status,times=2"), FaultRule.Parse("kind=refuse,method=HEAD")]);
        var getA = new FaultRequest(false, "v1", "A", "GET", false);
        var headB = new FaultRequest(false, "v1", "B", "HEAD", false);

        Assert.Equal(FaultKind.Status, plan.Take(getA)?.Kind);
        Assert.Equal(FaultKind.Status, plan.Take(getA)?.Kind);
        // Both turns are spent, and the second rule does not match a GET, so nothing is left for
        // this request.
        Assert.Null(plan.Take(getA));
        Assert.Equal(FaultKind.Refuse, plan.Take(headB)?.Kind);
        Assert.Null(plan.Take(new FaultRequest(true, null, null, "POST", false)));

        Assert.Equal(2, plan.Injected[FaultKind.Status]);
        Assert.Equal(1, plan.Injected[FaultKind.Refuse]);
        // A spent rule stays listed with 0 turns left, while a rule without a limit reports null.
        Assert.Equal([0, null], plan.Armed.Select(a => a.Left));
        plan.Lift();
        // This same request was refused before Lift, so null here shows that unlimited rules are
        // removed too.
        Assert.Null(plan.Take(headB));
    }
}
