/*
 * Records attribution calls by appending an entry to a record file for each user set and each
 * event tracked. SetUser keeps the user in a field, and Track reads it back so that every event
 * entry carries the user current at that moment. The lock covers only that field; writing happens
 * outside it through SdkRecordFile.
 */
using System.Text.Json;

namespace Platform.Sdk.Attribution;

/// <summary>The attribution SDK on the desktop: the user and every event are recorded as JSON lines in
/// "Sdk/attribution.jsonl"; nothing leaves the machine.</summary>
public sealed class DesktopAttribution : IAttribution
{
    public const string RecordFileName = "attribution.jsonl";

    readonly SdkRecordFile _records;
    /// <summary>
    /// Guards the _user reference, not the user object's contents.
    /// </summary>
    readonly object _gate = new();
    AttributionUser? _user;

    public DesktopAttribution(string? dataFolder)
    {
        _records = new SdkRecordFile(dataFolder, RecordFileName);
    }

    /// <summary>The user last set, or null.</summary>
    public AttributionUser? User
    {
        get
        {
            lock (_gate) return _user;
        }
    }

    public string? RecordFilePath => _records.FilePath;

    public void SetUser(AttributionUser user)
    {
        ArgumentNullException.ThrowIfNull(user);
        // The reference is kept, not a copy, so aliases added to this user afterwards appear in
        // later events.
        lock (_gate) _user = user;
        _records.Append("user", w => WriteUser(w, user));
    }

    public void Track(AttributionEvent attributionEvent)
    {
        ArgumentNullException.ThrowIfNull(attributionEvent);
        // Read once before the entry is written, so a SetUser call on another thread can't change
        // which user this event names.
        var user = User;
        _records.Append("event", w =>
        {
            w.WriteString("event", attributionEvent.Kind.ToString());
            WriteUser(w, user);
            // Leaves only the callback: sign-up and sign-in entries end after the user, without
            // the order fields.
            if (attributionEvent.Kind != AttributionEventKind.OrderCompleted) return;
            w.WriteString("transactionId", attributionEvent.TransactionId);
            w.WriteBoolean("inAppPurchase", attributionEvent.IsInAppPurchase);
            WriteNumber(w, "value", attributionEvent.Value);
            w.WriteStartArray("products");
            foreach (var product in attributionEvent.Products)
            {
                w.WriteStartObject();
                w.WriteString("id", product.Id);
                w.WriteString("name", product.Name);
                WriteNumber(w, "price", product.Price);
                w.WriteString("currency", product.Currency);
                w.WriteNumber("quantity", product.Quantity);
                w.WriteNumber("position", product.Position);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        });
    }

    /// <summary>
    /// Sends doubles through SdkJson.WriteValue, while the integer fields use the writer directly.
    /// </summary>
    static void WriteNumber(Utf8JsonWriter writer, string name, double value)
    {
        writer.WritePropertyName(name);
        SdkJson.WriteValue(writer, value);
    }

    static void WriteUser(Utf8JsonWriter writer, AttributionUser? user)
    {
        // The name is written before the null check, so "user" is present in either case, as null
        // when no user was set.
        writer.WritePropertyName("user");
        if (user is null)
        {
            writer.WriteNullValue();
            return;
        }
        writer.WriteStartObject();
        writer.WriteString("id", user.Id);
        writer.WriteStartObject("aliases");
        foreach (var (name, value) in user.Aliases) writer.WriteString(name, value);
        writer.WriteEndObject();
        writer.WriteEndObject();
    }
}
