/*
 * Holds a fixed table of four styles and a lookup that clamps the stage number into it, so −1
 * gives the first entry and 7 the last. Nothing here plays: MusicSequencer draws patterns from the
 * chosen style and reads them step by step. For hands out the table's own instances, and SetStyle
 * compares by reference, so choosing the same stage again leaves the music running instead of
 * restarting it.
 */
namespace Sundeck.Desktop.Audio;

/// <summary>The music of each stage: a morning harbour, a calypso fish bar, a late lounge, a sun-deck party.</summary>
internal static class MusicStyles
{
    /// <summary>
    /// Array order is the stage number. Patterns are indexed by steps 0 to 15 and progressions by
    /// bar modulo 4, so a string under 16 characters or a progression under four chords would throw
    /// while playing. The first Kick and Snare entries play in three bars of four; the others are
    /// drawn only for the fourth, as fills. Chord degrees count from 0: in key 60, degree 4 stacks
    /// 4, 6 and 8, sounding 55, 59 and 62 an octave down. Swing 0.33 makes step 1 last 1.33 steps
    /// and step 2 last 0.67. A Bpm under 100 plays Hat on the shaker.
    /// </summary>
    public static readonly MusicStyle[] ByStage =
    [
        new("harbour", Bpm: 112f, Swing: 0f, Key: 60, Lead: Instrument.Marimba, Comp: Instrument.Keys, Colour: Instrument.Bell, Sevenths: false,
            Progressions: [[0, 4, 5, 3], [0, 3, 4, 0], [5, 3, 0, 4], [0, 5, 1, 4], [3, 4, 2, 5]],
            Bass: ["R...F...R...F.R.", "R..R..F.R...O...", "R.......F...R.W."],
            Chords: ["..x...x...x...x.", "..x..x....x..x..", "h..............."],
            Kick: ["x.......x.......", "x.......x..x...."],
            Snare: ["....x.......x...", "....x.......x..x"],
            Hat: ["x.x.x.x.x.x.x.x.", "..x...x...x...x."],
            LeadRhythms: ["x.x.x...x.x.x...", "x...x.x.x...x...", "x.xxx...x...x.x.", "x.....x.x.x.x...", "x...x...x.x....."]),
        new("fish bar", Bpm: 104f, Swing: 0f, Key: 65, Lead: Instrument.Steel, Comp: Instrument.Pluck, Colour: Instrument.Marimba, Sevenths: false,
            Progressions: [[0, 3, 4, 0], [0, 4, 4, 0], [3, 0, 4, 0], [0, 5, 3, 4], [1, 4, 0, 0]],
            Bass: ["R..F..R.R..F..O.", "R..R..F...F.R...", "R.....F.R..W..F."],
            Chords: ["...x..x....x..x.", ".x.x.x.x.x.x.x.x", "..x.x...x.x.x..."],
            Kick: ["x.....x.x.......", "x..x..x.x.......", "x.....x.x.....x."],
            Snare: ["...x..x....x..x.", "......x.......x."],
            Hat: ["xxxxxxxxxxxxxxxx", "x.xxx.xxx.xxx.xx"],
            LeadRhythms: ["x..x..x.x.x.x...", "x.x..x..x...x...", "...x..x.x..x..x.", "x..x..x...x.x.x.", "x.x.x..x..x....."]),
        new("lounge", Bpm: 92f, Swing: 0.33f, Key: 58, Lead: Instrument.Keys, Comp: Instrument.Keys, Colour: Instrument.Bell, Sevenths: true,
            Progressions: [[1, 4, 0, 0], [0, 5, 1, 4], [2, 5, 1, 4], [3, 2, 1, 0], [0, 3, 1, 4]],
            Bass: ["R...W...F...W...", "R...O...F...W...", "R.....W.F...R.W."],
            Chords: ["x.....x...x.....", "...x......x..x..", "h..............."],
            Kick: ["x.........x.....", "x.......x......."],
            Snare: ["....x.......x...", "....x.......x.x."],
            Hat: ["x...x.x.x...x.x.", "x.x.x.x.x.x.x.x."],
            LeadRhythms: ["x.x...x.x.x.....", "..x.x.x...x.x...", "x...x.xx....x...", "x.x.x.x.x.......", "....x.x.x.x.x.x."]),
        new("sun deck", Bpm: 122f, Swing: 0f, Key: 67, Lead: Instrument.Pluck, Comp: Instrument.Pad, Colour: Instrument.Bell, Sevenths: false,
            Progressions: [[5, 3, 0, 4], [0, 4, 5, 3], [3, 4, 5, 5], [0, 2, 3, 4], [5, 4, 3, 4]],
            Bass: ["R.R.R.R.R.R.R.R.", "R..RR..RF..FF..F", "R.O.R.O.F.O.F.O."],
            Chords: ["h...............", "h.......h......."],
            Kick: ["x...x...x...x...", "x...x...x...x.x."],
            Snare: ["....x.......x...", "....x.......x.xx"],
            Hat: ["..x...x...x...x.", "x.xxx.xxx.xxx.xx"],
            LeadRhythms: ["x.x.x.x.xx..x...", "x..x..x.x.x.x...", "xx.x.x..x.x.x.x.", "x.x...xxx.x.....", "..x.x.x.x.x.xx.."]),
    ];

    /// <summary>The style of <paramref name="stage"/>; stages past the last keep the last one's.</summary>
    public static MusicStyle For(int stage) => ByStage[Math.Clamp(stage, 0, ByStage.Length - 1)];
}
