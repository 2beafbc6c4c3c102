using Stormkins.Engine.Objects;
using Stormkins.Engine.Ui;

namespace OrvixNS;

/// <summary>One row of the shop: the item's name and price, and a button that asks to buy it.</summary>
public class DemoPaymentItem : Component
{
    public PaymentItemClickEvent? onPaymentItemClickEvent = new();

    private OrvixSDKPaymentItemDetails? _itemDetail;
    private Button? _listenedButton;

    public UiText? text;

    public OrvixSDKPaymentItemDetails? itemDetail
    {
        get => _itemDetail;
        set
        {
            _itemDetail = value;
            if ((object?)Owner is null) return;
            text ??= Owner.GetComponentInChildren<UiText>(includeInactive: true);
            if (text is not null && value is not null) text.Text = value.displayName + "\n" + value.formattedPrice;
            // One listener per row is enough: it raises the row's current item, whichever was set last.
            var button = Owner.GetComponentInChildren<Button>(includeInactive: true);
            if (button is null || ReferenceEquals(button, _listenedButton)) return;
            _listenedButton = button;
            button.OnClick.AddListener(() =>
            {
                if (_itemDetail is not null) onPaymentItemClickEvent?.Invoke(_itemDetail);
            });
        }
    }
}
