namespace OrvixNS;

/// <summary>
/// One row of the demo console's control column: a button that runs its press, or a labelled text field
/// that edits one of the console's fields.
/// </summary>
internal sealed class DemoControlRow
{
    private DemoControlRow(string label, Action? press, Func<string>? read, Action<string>? write)
    {
        Label = label;
        Press = press;
        Read = read;
        Write = write;
    }

    public string Label { get; }
    public Action? Press { get; }
    public Func<string>? Read { get; }
    public Action<string>? Write { get; }
    public bool IsField => Read is not null;

    public static DemoControlRow Button(string label, Action press) => new(label, press, null, null);

    public static DemoControlRow Field(string label, Func<string> read, Action<string> write) => new(label, null, read, write);
}
