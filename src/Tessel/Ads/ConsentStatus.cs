namespace Tessel.Ads;

/// <summary>Where the player's ad consent stands; the names are what the dump and the log show.</summary>
public enum ConsentStatus
{
    Unknown,
    Required,
    NotRequired,
    Obtained,
}
