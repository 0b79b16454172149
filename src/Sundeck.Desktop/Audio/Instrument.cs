namespace Sundeck.Desktop.Audio;

/// <summary>The voices of the music: each is one note synthesized once and played at any pitch by the mixer.</summary>
public enum Instrument
{
    Marimba = 0,
    Keys = 1,
    Steel = 2,
    Pluck = 3,
    Bass = 4,
    Pad = 5,
    Bell = 6,
    Kick = 7,
    Snare = 8,
    Hat = 9,
    Shaker = 10,
}
