using System.Text.Json;

namespace WrenchRunner.Services.IAP;

/// <summary>The receipt the store attaches to a product.</summary>
public sealed class Receipt
{
    public string Store { get; set; } = string.Empty;

    public string TransactionID { get; set; } = string.Empty;

    public string Payload { get; set; } = string.Empty;

    /// <summary>
    /// Reads a product's receipt and the Android store payload inside it; false (with <paramref name="error"/>)
    /// when either is missing or not that JSON.
    /// </summary>
    internal static bool TryRead(string? receiptJson, out Receipt receipt, out PayloadAndroid payload, out string error)
    {
        receipt = new Receipt();
        payload = new PayloadAndroid();
        error = string.Empty;
        try
        {
            if (string.IsNullOrEmpty(receiptJson)) throw new JsonException("the product has no receipt");
            receipt = JsonSerializer.Deserialize<Receipt>(receiptJson) ?? throw new JsonException("the receipt is empty");
            if (string.IsNullOrEmpty(receipt.Payload)) throw new JsonException("the receipt has no payload");
            payload = JsonSerializer.Deserialize<PayloadAndroid>(receipt.Payload) ?? throw new JsonException("the payload is empty");
            return true;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
    }
}

/// <summary>The Android store's payload inside <see cref="Receipt.Payload"/>: the purchase data and its signature.</summary>
public sealed class PayloadAndroid
{
#pragma warning disable IDE1006 // the store's own field names
    public string json { get; set; } = string.Empty;

    public string signature { get; set; } = string.Empty;
#pragma warning restore IDE1006
}
