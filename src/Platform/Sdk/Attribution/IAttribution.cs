namespace Platform.Sdk.Attribution;

/// <summary>The attribution SDK: the current user and standard events.</summary>
public interface IAttribution
{
    void SetUser(AttributionUser user);

    void Track(AttributionEvent attributionEvent);
}
