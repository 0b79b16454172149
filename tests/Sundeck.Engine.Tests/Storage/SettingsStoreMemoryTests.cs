/*
 * Checks the key and value rules of a SettingsStore made without a file: ints and floats are kept
 * apart, a delete covers both, and keys that could not be saved are refused.
 */
using Sundeck.Engine.Storage;

namespace Sundeck.Engine.Tests.Storage;

public sealed class SettingsStoreMemoryTests
{
    [Fact]
    public void Ints_and_floats_are_separate_maps()
    {
        // A wrong-type read is not converted. It returns the caller's default, just as for a
        // missing key, while HasKey looks at both maps.
        var store = new SettingsStore();
        store.SetInt("Money", 120);
        store.SetFloat("Volume", 0.25f);

        Assert.Equal(120, store.GetInt("Money"));
        Assert.Equal(0.25f, store.GetFloat("Volume"));
        // Read with the other type: the default, as the value was never stored as that type.
        Assert.Equal(-1f, store.GetFloat("Money", -1f));
        Assert.Equal(7, store.GetInt("Volume", 7));
        Assert.True(store.HasKey("Money"));
        Assert.True(store.HasKey("Volume"));
        Assert.False(store.HasKey("Missing"));
        Assert.Equal(5, store.GetInt("Missing", 5));
    }

    [Fact]
    public void DeleteKey_removes_both_types_and_DeleteAll_clears_everything()
    {
        var store = new SettingsStore();
        store.SetInt("Key", 1);
        // The same key may hold an int and a float at once, so DeleteKey has to clear it from
        // both.
        store.SetFloat("Key", 2f);
        store.SetInt("Other", 3);

        store.DeleteKey("Key");
        Assert.False(store.HasKey("Key"));
        Assert.Equal(0, store.GetInt("Key"));
        Assert.Equal(0f, store.GetFloat("Key"));
        Assert.True(store.HasKey("Other"));

        store.DeleteAll();
        Assert.False(store.HasKey("Other"));
    }

    /// <summary>
    /// An unpaired surrogate has no UTF-8 form, so such a key could not be read back from a file as
    /// it was. Even a store without a file refuses it.
    /// </summary>
    [Fact]
    public void A_key_the_file_cannot_hold_is_refused_and_nothing_changes()
    {
        // Built in code: the test runner would replace unpaired surrogates in theory data.
        string[] keys = ["lone\uD800high", "lone\uDC00low", "ends\uD83D"];
        var store = new SettingsStore();
        foreach (string key in keys)
        {
            Assert.Throws<ArgumentException>(() => store.SetInt(key, 1));
            Assert.Throws<ArgumentException>(() => store.SetFloat(key, 1f));
            Assert.False(store.HasKey(key));
        }
        // The check comes before any change, so a refused key does not mark the store as needing a
        // save.
        Assert.False(store.HasUnsavedChanges);
        store.SetInt("emoji\uD83D\uDE00", 2); // a proper pair is fine
        Assert.Equal(2, store.GetInt("emoji\uD83D\uDE00"));
    }
}
