namespace Sundeck.Engine.Audio;

/// <summary>One raised cue waiting for the host: which sound and its pitch (1 = as synthesized, 2 = an octave up).</summary>
public readonly record struct SoundRequest(SoundCue Cue, float Pitch);
