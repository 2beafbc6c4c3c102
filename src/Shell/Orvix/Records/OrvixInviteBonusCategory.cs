/*
 * Pairs a bonus list with its category; total is supplied separately, not counted from bonusList,
 * which is kept by reference.
 */
namespace OrvixNS;

/// <summary>The invitation bonuses of one category.</summary>
public class OrvixInviteBonusCategory
{
    public long total;
    public List<OrvixInviteBonus>? bonusList;
    public string? category;

    public OrvixInviteBonusCategory(long total, List<OrvixInviteBonus>? bonusList, string? category)
    {
        this.total = total;
        this.bonusList = bonusList;
        this.category = category;
    }
}
