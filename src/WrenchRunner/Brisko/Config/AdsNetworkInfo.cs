namespace WrenchRunner.BriskoSdk;

/// <summary>One configured ad network for one advertisement type.</summary>
public readonly record struct AdsNetworkInfo(int Id, int TypeId, string NetworkName, string TypeName, double Weight) : IWeighted;
