using System.Text.Json;

namespace Platform.Sdk.Ads;

/// <summary>Why an ad could not load or show.</summary>
public sealed record AdError(int Code, string Message)
{
    public string ToJson() => JsonSerializer.Serialize(new Dictionary<string, object> { ["code"] = Code, ["message"] = Message ?? string.Empty });
}

/// <summary>What the mediation knows of one ad: its unit and the network that served it.</summary>
public sealed record AdInfo(string AdUnitId, string NetworkName)
{
    public string ToJson() => JsonSerializer.Serialize(new Dictionary<string, string> { ["adUnitId"] = AdUnitId ?? string.Empty, ["networkName"] = NetworkName ?? string.Empty });
}
