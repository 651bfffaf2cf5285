using System.Globalization;
using Parapet.Engine;

namespace Parapet.StoreWriter;

/// <summary>
/// The store's content at each generation: a save record the game can start on and a filler
/// whose length changes from one generation to the next, so a file cut short or mixed from two
/// writes can't pass for a whole one.
/// </summary>
public static class Churn
{
    public const string GenerationKey = "Generation";
    public const string FillerKey = "Filler";
    public const string RecordKey = "SaveData";

    public static void Fill(KeyValueStore store, int generation)
    {
        store.SetInt(GenerationKey, generation);
        store.SetString(RecordKey, Record(generation));
        store.SetString(FillerKey, Filler(generation));
    }

    /// <summary>A save record with the coins and levels of this generation.</summary>
    public static string Record(int generation) => string.Create(CultureInfo.InvariantCulture,
        $"{{\"levelsCompleted\":{generation % 20},\"coins\":{generation},\"selectedSkin\":0,\"tutorialTypesPlayed\":[],\"skinsUnlocked\":[0],\"sounds\":true,\"speedUpgrade\":1,\"jumpUpgrade\":1,\"vibrations\":true}}");

    /// <summary>Between 1 and 192 KiB of text, varying with the generation and marked with it at both ends.</summary>
    public static string Filler(int generation)
    {
        int length = 1024 + (int)((uint)generation * 2654435761u % (191u * 1024u));
        string mark = generation.ToString(CultureInfo.InvariantCulture);
        return mark + new string((char)('a' + (generation % 26)), length) + mark;
    }
}
