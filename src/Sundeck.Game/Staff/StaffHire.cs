namespace Sundeck.Game.Staff;

/// <summary>What a staff manager sells, one card of the staff window each.</summary>
public enum StaffHire
{
    Cashier,
    Helper,
    Capacity,
    Additional,
}
