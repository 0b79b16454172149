namespace Sundeck.Engine.Audio;

/// <summary>The sounds gameplay can ask for. The host turns each into a synthesized effect; the values are stable ids.</summary>
public enum SoundCue
{
    /// <summary>A product lands in a character's arms.</summary>
    ProductToArms = 0,

    /// <summary>A product lands on a shelf.</summary>
    ProductToShelf = 1,

    /// <summary>A bill reaches the player (raised rising within a quick series).</summary>
    BillPickup = 2,

    /// <summary>An area is built: a whoosh and a pop.</summary>
    AreaBuilt = 3,

    /// <summary>A client pays at the register.</summary>
    RegisterDing = 4,

    /// <summary>A car arrives: a door and a horn.</summary>
    CarArrival = 5,

    /// <summary>The stage is complete.</summary>
    StageComplete = 6,

    /// <summary>An interface button is pressed.</summary>
    ButtonClick = 7,

    /// <summary>A pad is bought: a short fanfare under the new area's name.</summary>
    AreaFanfare = 8,
}
