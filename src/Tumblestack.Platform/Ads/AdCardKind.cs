namespace Tumblestack.Platform.Engine;

/// <summary>The two full-screen cards.</summary>
public enum AdCardKind { RewardedVideo, Interstitial }
