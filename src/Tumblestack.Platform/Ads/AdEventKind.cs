namespace Tumblestack.Platform.Ads;

/// <summary>The events an ad raises, in the order they can happen for one ad.</summary>
internal enum AdEventKind { Loaded, FailedToLoad, Opening, Started, Rewarded, Closed, LeavingApplication }
