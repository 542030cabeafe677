/// <summary>Where the one ad request stands.</summary>
public enum EPlayAdsStatus
{
    None = 0,
    Loading = 1,
    Ready = 2,
    Playing = 3,
    Result = 4,
}

/// <summary>How an ad request ended; handed to the scripts as an integer.</summary>
public enum EPlayAdsResult
{
    None = 0,
    Success = 1,
    LoadFail = 2,
    ShowFail = 3,
    Close = 4,
}

/// <summary>The one request slot of the ads manager.</summary>
public struct AdsItemData
{
    /// <summary>The ad unit requested; it stays after the request ends.</summary>
    public string adUnitId;

    /// <summary>The placement scene id passed when showing.</summary>
    public string sceneId;

    public EPlayAdsStatus status;
    public EPlayAdsResult callBackResult;
    public Action<string, EPlayAdsResult>? callBack;
}
