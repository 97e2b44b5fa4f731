namespace SopirNusantara.Engine.Ads;

/// <summary>What an ad slot's events pass: the slot's unit id, its advert (if any) and, for a failed load, why.</summary>
public sealed class AdSlotEventArgs(string unitId, HouseAdvert? advert, string message = "") : EventArgs
{
    public string UnitId { get; } = unitId;
    public HouseAdvert? Advert { get; } = advert;
    public string Message { get; } = message;
}
