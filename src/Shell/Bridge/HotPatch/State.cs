namespace Bridge;

/// <summary>The outcome part of the service's envelope; <see cref="code"/> 0 is success.</summary>
public class State
{
    public int code;
    public string? msg;
}
