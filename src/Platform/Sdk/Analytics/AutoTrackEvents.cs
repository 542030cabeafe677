/*
 * Gives each automatic event its own bit, so sets combine with OR; All is 243.
 */
namespace Platform.Sdk.Analytics;

/// <summary>The analytics SDK's automatic events.</summary>
[Flags]
public enum AutoTrackEvents
{
    None = 0,
    AppStart = 1,
    AppEnd = 2,
    AppCrash = 16,
    AppInstall = 32,
    SceneLoad = 64,
    SceneUnload = 128,
    All = AppStart | AppEnd | AppCrash | AppInstall | SceneLoad | SceneUnload,
}
