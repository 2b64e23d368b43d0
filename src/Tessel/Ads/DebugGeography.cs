namespace Tessel.Ads;

/// <summary>The place the consent module pretends a test device is in.</summary>
public enum DebugGeography
{
    Disabled,
    Eea,
    NotEea,
}
