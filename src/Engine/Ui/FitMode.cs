/*
 * Selects how ContentSizeFitter treats height; its field starts at PreferredSize, not the enum's
 * zero value.
 */
namespace Stormkins.Engine.Ui;

public enum FitMode
{
    Unconstrained,
    PreferredSize,
}
