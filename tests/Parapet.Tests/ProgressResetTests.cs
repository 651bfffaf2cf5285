/*
 * Checks on an in-memory store that ProgressReset.Apply moves the SaveData string to KeptKey and
 * removes the original, and that a second call, finding no SaveData, leaves the kept copy alone.
 */
using Parapet.Engine;

namespace Parapet.Tests;

public class ProgressResetTests
{
    [Fact]
    public void A_reset_moves_the_record_aside_instead_of_deleting_it()
    {
        using var world = new World();
        var store = KeyValueStore.InMemory();
        store.SetString("SaveData", "{\"levelsCompleted\":7}");
        ProgressReset.Apply(store);
        Assert.False(store.HasKey("SaveData"));
        Assert.Equal("{\"levelsCompleted\":7}", store.GetString(ProgressReset.KeptKey));

        // With nothing to reset, an earlier kept record stays as it is.
        ProgressReset.Apply(store);
        Assert.Equal("{\"levelsCompleted\":7}", store.GetString(ProgressReset.KeptKey));
    }
}
