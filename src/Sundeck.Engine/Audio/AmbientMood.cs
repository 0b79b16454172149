namespace Sundeck.Engine.Audio;

/// <summary>The background loop the host plays under the effects.</summary>
public enum AmbientMood
{
    /// <summary>Moored: sea and a light wind.</summary>
    Calm = 0,

    /// <summary>Under way: a livelier loop.</summary>
    Sailing = 1,
}
