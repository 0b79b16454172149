/*
 * Checks that a SettingsSnapshot can be filled a second time without leaving old entries behind.
 * The first test calls SettingsSnapshot.Of directly with an earlier snapshot; the second runs a
 * store for 300 frames against its background writer, then reopens the file and compares it with a
 * plain dictionary kept in step.
 */
using Sundeck.Engine.Storage;
using Sundeck.Engine.Tests.Support;

namespace Sundeck.Engine.Tests.Storage;

/// <summary>Snapshots handed back by the writer are filled again: what lands on disk must still be exactly the store.</summary>
public sealed class SettingsSnapshotReuseTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The first set fills the snapshot, the second refills it. Whether their counts match decides
    /// if the old array can stay.
    /// </summary>
    public static TheoryData<string[], string[]> KeySets => new()
    {
        { ["money", "stage", "purchase3"], ["zeta", "alpha", "mid"] }, // same count: the arrays are kept
        { ["money", "stage", "purchase3", "tutorial0"], ["b", "a"] },   // fewer keys
        { ["money"], ["c", "b", "a", "d", "e"] },                     // more keys
    };

    [Theory]
    [MemberData(nameof(KeySets))]
    public void A_refilled_snapshot_holds_only_the_new_values_in_key_order(string[] before, string[] after)
    {
        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        var floats = new Dictionary<string, float>(StringComparer.Ordinal) { ["position_x"] = 1f };
        for (int i = 0; i < before.Length; i++) ints[before[i]] = i;
        SettingsSnapshot first = SettingsSnapshot.Of(ints, floats, null);
        // Taken before the refill, because the snapshot itself is reused and its Ints may point to
        // a new array afterwards.
        KeyValuePair<string, int>[] firstInts = first.Ints;

        ints.Clear();
        floats.Clear();
        for (int i = 0; i < after.Length; i++) ints[after[i]] = 100 + i;
        // Added out of order, z before y, and one more than before, so the float side has to sort
        // and grow as well.
        floats["position_z"] = 2f;
        floats["position_y"] = 3f;
        SettingsSnapshot again = SettingsSnapshot.Of(ints, floats, first);

        Assert.Same(first, again);
        string[] sorted = [.. after];
        // Ordinal order, so the expected result does not depend on the culture of the machine.
        Array.Sort(sorted, string.CompareOrdinal);
        Assert.Equal(sorted, again.Ints.Select(p => p.Key));
        Assert.All(again.Ints, p => Assert.Equal(ints[p.Key], p.Value));
        Assert.Equal(["position_y", "position_z"], again.Floats.Select(p => p.Key));
        // Ints is a bare array without a count beside it, so its length must equal the number of
        // keys. Three keys after three reuse the array; two after four, or five after one, need
        // another.
        Assert.Equal(before.Length == after.Length, ReferenceEquals(firstInts, again.Ints));
    }

    [Fact]
    public void Frames_that_add_change_and_delete_keys_while_the_writer_is_busy_land_as_the_last_state()
    {
        string path = _dir.File("settings.json");
        var expected = new Dictionary<string, int>(StringComparer.Ordinal);
        using (SettingsStore store = SettingsStore.Open(path))
        {
            for (int frame = 0; frame < 300; frame++)
            {
                // Every frame changes a value; every few frames the number of keys grows or shrinks, so refilled
                // snapshots change size too.
                store.SetInt("money", frame);
                expected["money"] = frame;
                if (frame % 3 == 0)
                {
                    store.SetInt("key" + frame, frame);
                    expected["key" + frame] = frame;
                }
                // Keys are added at multiples of 3, so both conditions meet at every 21st frame:
                // frame 21 adds key21 and deletes key15. At frame 0 there is no earlier key to
                // delete.
                if (frame % 7 == 0 && expected.ContainsKey("key" + (frame - 6)))
                {
                    store.DeleteKey("key" + (frame - 6));
                    expected.Remove("key" + (frame - 6));
                }
                store.SetFloat("position_x", frame * 0.5f);
                store.EndFrame();
            }
            // Lets the writer finish what it was last handed before the store closes and the file
            // is read again.
            store.DiskFile!.WaitIdle();
        }

        using SettingsStore reopened = SettingsStore.Open(path);
        // The default of -1 is not a value the loop stores, so a lost key cannot pass for a stored
        // one.
        foreach (KeyValuePair<string, int> pair in expected) Assert.Equal(pair.Value, reopened.GetInt(pair.Key, -1));
        Assert.Equal(299 * 0.5f, reopened.GetFloat("position_x"));
        // The loop above proves that kept keys are there; this one also proves that deleted ones,
        // such as key15, did not come back from a reused snapshot.
        for (int frame = 0; frame < 300; frame += 3)
            Assert.Equal(expected.ContainsKey("key" + frame), reopened.HasKey("key" + frame));
    }
}
