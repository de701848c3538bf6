namespace Engine;

/// <summary>How the device reaches the internet.</summary>
public enum NetworkAccess
{
    None,
    MobileData,
    LocalNetwork,
}
