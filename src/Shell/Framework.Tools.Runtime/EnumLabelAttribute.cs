/// <summary>Editor tag: the label shown for an enumeration value.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class EnumLabelAttribute : Attribute
{
    public string label;

    public EnumLabelAttribute(string label) => this.label = label;
}
