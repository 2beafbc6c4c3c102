namespace Stormkins.Engine.Ui;

/// <summary>How an image shows its fill amount.</summary>
public enum FillMethod
{
    /// <summary>The whole image, whatever the fill amount.</summary>
    None,
    /// <summary>From the left edge, as a progress bar.</summary>
    Horizontal,
    /// <summary>From the bottom edge.</summary>
    Vertical,
}
