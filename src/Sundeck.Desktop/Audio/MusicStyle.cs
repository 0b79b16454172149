namespace Sundeck.Desktop.Audio;

/// <summary>
/// How one stage's music goes: its tempo and swing, its key, its instruments, and the patterns the sequencer draws
/// from (16 steps to a bar, one character a step). Chords are degrees of the major scale, one per bar, four bars to
/// a phrase. Bass steps: R root, F fifth, O octave, W a walking step towards the next chord, '.' rest. Comp steps:
/// x a short chord, h a chord held through the bar. Drum and lead steps: x a hit or a note, '.' nothing.
/// </summary>
public sealed record MusicStyle(
    string Name,
    float Bpm,
    float Swing,
    int Key,
    Instrument Lead,
    Instrument Comp,
    Instrument Colour,
    bool Sevenths,
    int[][] Progressions,
    string[] Bass,
    string[] Chords,
    string[] Kick,
    string[] Snare,
    string[] Hat,
    string[] LeadRhythms);
