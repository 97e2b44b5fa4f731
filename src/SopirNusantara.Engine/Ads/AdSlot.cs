using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.Ads;

/// <summary>
/// A place for an advert, identified by its ad-unit id. Loading asks the local network, which answers after its
/// load latency with a house advert or, at its no-fill rate, with nothing. Events are raised on the main thread,
/// from the frame loop, each with the slot as sender.
/// </summary>
public abstract class AdSlot
{
    private protected AdSlot(GameEngine engine, string unitId)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Network = engine.GetSystem<HouseAdNetwork>();
        UnitId = unitId ?? "";
    }

    public HouseAdNetwork Network { get; }

    public string UnitId { get; }

    public AdSlotState State { get; private protected set; } = AdSlotState.Empty;

    /// <summary>The advert given by the network, once loaded.</summary>
    public HouseAdvert? Advert { get; private protected set; }

    /// <summary>Seconds until the network answers a load in progress.</summary>
    internal float LoadRemaining;

    internal bool WillFill;

    public event EventHandler<AdSlotEventArgs>? Loaded;

    public event EventHandler<AdSlotEventArgs>? LoadFailed;

    /// <summary>Asks the network for an advert; a slot already loading, showing or spent ignores it.</summary>
    public void Load(AdQuery query)
    {
        ArgumentNullException.ThrowIfNull(query);
        if (State is AdSlotState.Loading or AdSlotState.Showing or AdSlotState.Spent or AdSlotState.Removed) return;
        State = AdSlotState.Loading;
        Advert = null;
        Network.BeginLoad(this);
    }

    internal void CompleteLoad(HouseAdvert? advert)
    {
        if (State != AdSlotState.Loading) return;
        if (advert == null)
        {
            State = AdSlotState.NoFill;
            LoadFailed?.Invoke(this, new AdSlotEventArgs(UnitId, null, "no advert to show"));
            return;
        }
        Advert = advert;
        State = AdSlotState.Ready;
        Loaded?.Invoke(this, new AdSlotEventArgs(UnitId, advert));
    }

    private protected void Raise(EventHandler<AdSlotEventArgs>? handler) => handler?.Invoke(this, new AdSlotEventArgs(UnitId, Advert));

    public override string ToString() => $"{GetType().Name} '{UnitId}' {State}";
}
