namespace Platform.Sdk.Attribution;

/// <summary>One product of an order.</summary>
public sealed record AttributionProduct(string Id, string Name, double Price, string Currency, int Quantity, int Position);

/// <summary>The attribution SDK's standard event kinds.</summary>
public enum AttributionEventKind
{
    SignUp,
    SignIn,
    OrderCompleted,
}

/// <summary>One standard event; the order fields are set only for a completed order.</summary>
public sealed record AttributionEvent(AttributionEventKind Kind)
{
    public static AttributionEvent SignUp() => new(AttributionEventKind.SignUp);

    public static AttributionEvent SignIn() => new(AttributionEventKind.SignIn);

    public static AttributionEvent OrderCompleted(string transactionId, IReadOnlyList<AttributionProduct> products, bool isInAppPurchase, double value) =>
        new(AttributionEventKind.OrderCompleted)
        {
            TransactionId = transactionId,
            Products = products,
            IsInAppPurchase = isInAppPurchase,
            Value = value,
        };

    public string? TransactionId { get; init; }

    public IReadOnlyList<AttributionProduct> Products { get; init; } = [];

    public bool IsInAppPurchase { get; init; }

    public double Value { get; init; }
}
