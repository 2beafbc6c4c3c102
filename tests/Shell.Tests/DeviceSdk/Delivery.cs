namespace Shell.Tests.DeviceSdk;

/// <summary>Catches what a result delegate received, and whether it ran on the main thread.</summary>
public sealed class Delivery<T>
{
    private readonly int _mainThread = Environment.CurrentManagedThreadId;
    private readonly List<T> _values = new();

    public Action<T> Catch => v =>
    {
        OnMainThread &= Environment.CurrentManagedThreadId == _mainThread;
        _values.Add(v);
    };

    public bool OnMainThread { get; private set; } = true;
    public bool Arrived => _values.Count > 0;
    public int Count => _values.Count;
    public T Value => _values[^1];
    public IReadOnlyList<T> Values => _values;
}
