/// <summary>Editor tag: a button with this caption that calls the tagged operation with these arguments.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class ButtonAttribute : Attribute
{
    public string btnName;
    public object[] allparams;

    public ButtonAttribute(string btnName, params object[] allparams)
    {
        this.btnName = btnName;
        this.allparams = allparams;
    }
}
