namespace Sundeck.Game;

/// <summary>
/// The actor's side of a place-and-actor pair: a trigger volume on a character (or one of its child objects) that
/// asks the places it stands in to act when the character stops and stops them when it walks. The mover of a
/// character drives its triggers through this base, so it needs none of the subsystems that own the places.
/// </summary>
public abstract class ActorTrigger : Component
{
    /// <summary>
    /// The character has stopped: asks the places at once. False (and nothing done) while a place is still busy; the
    /// caller then starts <see cref="ExecuteWhenFree"/> as a routine, so a stop usually starts no routine at all.
    /// </summary>
    public abstract bool TryExecute();

    /// <summary>The timed routine that waits for a busy place and then asks it.</summary>
    public abstract IEnumerator ExecuteWhenFree();

    /// <summary>The character walks on: stops the places it stands in.</summary>
    public abstract void Interrupt();
}
