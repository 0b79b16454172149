namespace Sundeck.Bot;

/// <summary>The errands the bot runs, one at a time.</summary>
public enum BotTaskKind
{
    None,
    /// <summary>Stand on a pad until it is bought or the wallet is empty.</summary>
    BuyPad,
    /// <summary>Stand at a factory point until the arms are full.</summary>
    Fetch,
    /// <summary>Stand at a shelf until the carried products of its type are on it.</summary>
    Fill,
    /// <summary>Walk over a cash pile until its bills are picked up.</summary>
    Collect,
    /// <summary>Stand at the register while clients wait to pay.</summary>
    ManRegister,
    /// <summary>Stand at the helm: starts the voyage, or closes a complete stage.</summary>
    Helm,
    /// <summary>Stand at the staff desk until the staff window opens.</summary>
    StaffDesk,
    /// <summary>Empty the arms at the bin.</summary>
    Trash,
    /// <summary>Nothing worth doing: wait a moment where the clients pay.</summary>
    Idle,
}
