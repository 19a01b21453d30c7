namespace Tumblestack.Platform.Ads;

/// <summary>The two full-screen cards.</summary>
public enum AdCardKind { RewardedVideo, Interstitial }
