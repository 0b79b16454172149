namespace Sundeck.Game;

/// <summary>
/// Sits on an object the tutorial points at; the place on that object (an interaction point, a shelf, a purchase
/// area) calls <see cref="Execute"/> on the first one it carries when it is used.
/// </summary>
public interface IUseReport
{
    /// <summary>Reports a use; <paramref name="isAuto"/> is a purchase restored at start.</summary>
    void Execute(bool isAuto);
}
