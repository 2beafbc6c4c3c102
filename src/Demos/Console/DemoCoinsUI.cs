using System.Globalization;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Ui;

namespace OrvixNS;

/// <summary>Shows a coin count in the text element among its object's children.</summary>
public class DemoCoinsUI : Component
{
    /// <summary>The text element, found when the component is created; absent when the object has none.</summary>
    public UiText? text;

    protected override void OnCreated() => text = Owner.GetComponentInChildren<UiText>(includeInactive: true);

    public void coinsChanged(int coins)
    {
        if (text is not null) text.Text = coins.ToString(CultureInfo.InvariantCulture);
    }
}
