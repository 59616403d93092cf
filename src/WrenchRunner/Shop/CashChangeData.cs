using WrenchRunner.Engine;

namespace WrenchRunner.Shop;

/// <summary>One denomination the register counts change in: its value and the note or coin laid on the tray.</summary>
public sealed class CashChangeData
{
    public float CashValue { get; init; }

    public GameObject? CashTemplate { get; init; }
}
