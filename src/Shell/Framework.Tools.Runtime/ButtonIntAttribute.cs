/// <summary>Editor tag: a button that calls the tagged operation with an integer remembered under <see cref="paramSaveName"/>.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class ButtonIntAttribute : Attribute
{
    public string btnName;
    public string paramSaveName;

    public ButtonIntAttribute(string btnName, string paramSaveName)
    {
        this.btnName = btnName;
        this.paramSaveName = paramSaveName;
    }
}
