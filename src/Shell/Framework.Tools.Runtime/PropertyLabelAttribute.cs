/// <summary>Editor tag: the label, tooltip and editability of a field in the inspector.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class PropertyLabelAttribute : Attribute
{
    public string label;
    public string hint;
    public bool isEditable;

    public PropertyLabelAttribute(string label, string hint = "", bool isEditable = true)
    {
        this.label = label;
        this.hint = hint;
        this.isEditable = isEditable;
    }
}
