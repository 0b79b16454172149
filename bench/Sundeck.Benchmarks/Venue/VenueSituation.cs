namespace Sundeck.Benchmarks.Venue;

/// <summary>
/// What the real level is doing during a measured frame. Each member is a row of the benchmark, of the
/// <c>--alloc-report</c> and of the test run's allocation guard (which plays every member and fails on a steady
/// frame that allocates): a new situation is added here and set up in <see cref="VenueRig"/>.
/// </summary>
public enum VenueSituation
{
    /// <summary>A fresh venue, nobody touching the stick: the tutorial, the guide, the idle player and the camera.</summary>
    Idle,

    /// <summary>The player walks a slow circle on the court with the stick held (triggers, pads and areas passed by).</summary>
    Walking,

    /// <summary>
    /// The player walks a square as with the keys, letting go of the stick at each corner (start and stop every 0.8 s);
    /// the square lies off the purchase pads, so no stop pays and the venue stays as it is.
    /// </summary>
    StopAndGo,

    /// <summary>The player stands on the grill pad with a full wallet, paying at full boost (pulse, fill, price, flights, fountain).</summary>
    Paying,

    /// <summary>
    /// The product loop with the grill and the counter bought: fill the arms at the grill, stock the shelf, throw the
    /// rest in the bin, again and again (walking with the stick between the three points, standing at each).
    /// </summary>
    Working,

    /// <summary>The grill and the counter bought, the voyage under way: water scroll, coast slide and loop, and the player walking.</summary>
    Sailing,

    /// <summary>
    /// Every staff member of every staff centre hired (two helpers at capacity 3 between the grill and the hot-dog
    /// shelf, the bartender between the beer tap and the beer shelf), the court and the bar built, the player idle.
    /// </summary>
    Staffed,

    /// <summary>
    /// Every stage built and the voyage under way with forty to fifty clients on deck: stepping out of their cars,
    /// walking, waiting in the lines, served at every counter, table, stage and lounger (the shelves kept full), paying
    /// at the register (manned by the cashier) and into the piles, and walking home.
    /// </summary>
    Clients,

    /// <summary>
    /// <see cref="Clients"/> with every staff member hired besides the cashier: two helpers at capacity 3 stocking the
    /// hot-dog shelf from the grill and the bartender stocking the beer shelf from the beer tap (those two shelves are
    /// left to them; the others are kept full), the cashier serving the register's line, forty to fifty clients on deck.
    /// </summary>
    StaffedClients,

    /// <summary>
    /// <see cref="Clients"/> with every staff member hired (the cashier, two helpers at capacity 3, the bartender) and
    /// about a hundred clients on deck: the clients the services take, and strollers walking from point to point among
    /// them (<see cref="VenueStrollers"/>). With <see cref="Crowd400"/> it gives
    /// the curve of the frame's cost against the crowd.
    /// </summary>
    Crowd100,

    /// <summary>As <see cref="Crowd100"/> with about four hundred clients on deck.</summary>
    Crowd400,

    /// <summary>
    /// The free play after the last stage: every stage complete, everyone hired, voyage after voyage under way with
    /// <see cref="Clients"/>' forty to fifty clients on deck paying into the wallet (the voyage panel counting, a
    /// voyage done now and then, the wallet taken down whenever it nears its cap so that the income keeps counting).
    /// </summary>
    FreePlay,
}
