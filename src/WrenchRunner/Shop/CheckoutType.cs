namespace WrenchRunner.Shop;

/// <summary>How a customer pays at the register.</summary>
public enum CheckoutType
{
    Cash = 0,
    Card = 1,
}
