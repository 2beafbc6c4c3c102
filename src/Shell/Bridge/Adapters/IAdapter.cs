namespace Bridge;

/// <summary>What every adapter component does when it is set up: choose its implementation, then its first-use work.</summary>
public interface IAdapter
{
    void InitAdapter();
    void SetAdapter();
}
