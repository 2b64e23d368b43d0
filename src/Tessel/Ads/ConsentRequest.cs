namespace Tessel.Ads;

/// <summary>What a consent update is asked with: the age tag and the debug settings for test devices.</summary>
public sealed record ConsentRequest(bool TagForUnderAgeOfConsent, DebugGeography Geography, IReadOnlyList<string> TestDeviceHashedIds);
