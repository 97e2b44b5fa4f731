namespace SopirNusantara.Game.Settings;

/// <summary>The tags the scene content carries and the game looks for or compares. Compared exactly.</summary>
public static class Tags
{
    /// <summary>The player's bus (gameplay) or the garage display model (menu).</summary>
    public const string Player = "Player";

    /// <summary>The on-screen steering wheel control.</summary>
    public const string Setir = "Setir";

    /// <summary>The rear-view mirror view.</summary>
    public const string Spion = "Spion";

    /// <summary>Finish zones.</summary>
    public const string Finish = "Finish";

    /// <summary>Passenger-stop zones.</summary>
    public const string Penumpang = "Penumpang";

    /// <summary>Objects whose contact with the bus's sensor closes the door.</summary>
    public const string People = "People";

    /// <summary>Goods-pickup zones.</summary>
    public const string Pickup = "Pickup";

    /// <summary>Ferry-door zones.</summary>
    public const string PintuKapal = "PintuKapal";

    /// <summary>Ferry barrier zones.</summary>
    public const string Hambatan = "Hambatan";

    /// <summary>The zone on the ferry's deck.</summary>
    public const string Kapal = "Kapal";

    /// <summary>Railway zones where a crossing's gates close.</summary>
    public const string KAclose = "KAclose";

    /// <summary>Railway zones where a crossing's gates open.</summary>
    public const string KAopen = "KAopen";

    /// <summary>Petrol-station pumps: a bus halted beside one can fill its tank.</summary>
    public const string PompaBensin = "PompaBensin";

    /// <summary>Every tag of the game, for checking scene content.</summary>
    public static readonly string[] All = [Player, Setir, Spion, Finish, Penumpang, People, Pickup, PintuKapal, Hambatan, Kapal, KAclose, KAopen, PompaBensin];
}
