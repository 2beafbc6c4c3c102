namespace Stormkins.Engine.Ui;

/// <summary>What happens to lines of text below the rectangle's bottom edge.</summary>
public enum TextOverflow
{
    /// <summary>They are drawn anyway (a mask or the screen edge may still clip them).</summary>
    Overflow,
    /// <summary>Lines that do not fit whole are left out (the first line always shows).</summary>
    Truncate,
}
