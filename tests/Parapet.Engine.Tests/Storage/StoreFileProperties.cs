/*
 * Property tests that feed KeyValueStore many generated files through FsCheck. The first takes the
 * text of a properly saved file, damages it, and checks that opening, saving and reopening neither
 * throws nor loses data. The second saves random good entries, splices one bad entry into the file
 * text, and expects the good ones back unchanged. Both compare stores through Snapshot and give
 * every generated case its own folder, since copies set aside by one case would confuse the next.
 */
using System.Text;
using FsCheck;
using FsCheck.Fluent;
using Parapet.Tests.Shared;

namespace Parapet.Engine.Tests.Storage;

/// <summary>Damaged and hostile store files: the store opens, keeps the player's bytes and every entry that reads.</summary>
public sealed class StoreFileProperties : IDisposable
{
    /// <summary>
    /// Shared by all cases of a test, so one recursive delete clears every case folder.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "parapet-store-props-" + Guid.NewGuid().ToString("N"));
    readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// A property runs its body many times within one test instance, so a folder per instance would
    /// not be enough.
    /// </summary>
    string NewFolder() => Directory.CreateDirectory(Path.Combine(root, Guid.NewGuid().ToString("N"))).FullName;

    /// <summary>
    /// Produces the text through a real Save, so the damage starts from the format the store writes
    /// today and follows it if it changes.
    /// </summary>
    string GoodFileText()
    {
        string folder = NewFolder();
        var store = KeyValueStore.Open(folder);
        store.SetInt("AdsPlayed", 3);
        store.SetInt("Showed_RateUs", 1);
        store.SetFloat("Volume", 0.5f);
        store.SetString("SaveData", "{\"levelsCompleted\":4,\"coins\":120,\"skinsUnlocked\":[0,2]}");
        store.SetString("AB_key", "starter-levels");
        Assert.True(store.Save());
        return File.ReadAllText(Path.Combine(folder, KeyValueStore.FileName));
    }

    /// <summary>
    /// Copies keys with their kind and value, so two stores can be compared whole whatever order
    /// they list their keys in.
    /// </summary>
    static Dictionary<string, StoredValue> Snapshot(KeyValueStore store) =>
        store.Keys.ToDictionary(k => k, k => store.TryGetValue(k, out var v) ? v : default);

    [Fact]
    public void A_damaged_file_never_throws_its_bytes_are_kept_and_what_was_read_saves_and_reads_back()
    {
        Mutations.Check(Mutations.Of(GoodFileText()), text =>
        {
            string folder = NewFolder();
            string path = Path.Combine(folder, KeyValueStore.FileName);
            byte[] bytes = Encoding.UTF8.GetBytes(text);
            File.WriteAllBytes(path, bytes);

            var store = KeyValueStore.Open(folder);
            var read = Snapshot(store);

            // The player's file is never lost: it is still in place, or copied aside byte for byte.
            Assert.Contains(Directory.GetFiles(folder, KeyValueStore.FileName + "*"), f => File.ReadAllBytes(f).AsSpan().SequenceEqual(bytes));
            Assert.True(store.Save());
            // Whatever was salvaged must be stable: saving it and reading it again gives the same
            // entries, with nothing dropped or changed on the second pass.
            Assert.Equal(read, Snapshot(KeyValueStore.Open(folder)));
        });
    }

    /// <summary>
    /// Each entry fails for its own reason, such as a wrong type, a number out of range, a fraction
    /// where an int belongs, or a lone surrogate in key or value. No key here appears among the
    /// good keys, so a bad entry cannot collide with a good one.
    /// </summary>
    static readonly (string Section, string Entry)[] BadEntries =
    [
        ("ints", "\"zbad\": \"many\""), ("ints", "\"zbad\": 3000000000"), ("ints", "\"zbad\": 1e39"), ("ints", "\"zbad\": null"),
        ("ints", "\"zbad\": [1]"), ("ints", "\"zbad\": 1.5"), ("floats", "\"zbad\": \"x\""), ("floats", "\"zbad\": 1e39"),
        ("strings", "\"zbad\": 5"), ("strings", "\"zbad\": \"a\\ud800b\""), ("strings", "\"zbad\": {\"a\": 1}"),
        ("ints", "\"z\\udc00bad\": 1"), ("strings", "\"zbad\": \"\\u0000\\ud800\""),
    ];

    /// <summary>
    /// Draws an int, a float and a string each time and lets kind pick the one to use. Dividing by
    /// 64 keeps floats exact in binary, for example 100000 / 64 = 1562.5. The keys and strings
    /// include quotes, spaces, line breaks and letters outside ASCII to test escaping.
    /// </summary>
    static readonly Gen<(string Key, StoredValue Value)> GoodEntry =
        from key in Gen.Elements("AdsPlayed", "Volume", "SaveData", "AB_key", "AB_variant", "GDPR_Consent", "DoShare", "Coins", "Zoë", "a b", "q\"uote")
        from kind in Gen.Choose(0, 2)
        from i in ArbMap.Default.GeneratorFor<int>()
        from f in Gen.Choose(-100000, 100000)
        from s in Gen.Elements("", "{\"coins\":12}", "Zoë \"the\" runner", "line\nbreak", "emoji \ud83c\udfc3", "back\\slash", "\u2028")
        select (key, kind switch { 0 => StoredValue.Of(i), 1 => StoredValue.Of(f / 64f), _ => StoredValue.Of(s) });

    [Fact]
    public void One_bad_entry_among_good_ones_loses_none_of_the_good_ones()
    {
        var cases =
            from entries in Gen.NonEmptyListOf(GoodEntry)
            from bad in Gen.Elements(BadEntries)
            select (entries, bad);
        Mutations.Check(cases.ToArbitrary(), c =>
        {
            string folder = NewFolder();
            var store = KeyValueStore.Open(folder);
            foreach (var (key, value) in c.entries)
            {
                Put(store, key, value);
            }
            // Taken from the store and not from the generated list, because a list may repeat a
            // key and then only the last value counts.
            var good = Snapshot(store);
            Assert.True(store.Save());
            string path = Path.Combine(folder, KeyValueStore.FileName);
            File.WriteAllText(path, WithEntry(File.ReadAllText(path), c.bad.Section, c.bad.Entry));

            var reopened = KeyValueStore.Open(folder);

            // Equality works both ways: no good entry is missing, and the bad one has not slipped
            // in under some default value.
            Assert.Equal(good, Snapshot(reopened));
        }, runs: 100);
    }

    static void Put(KeyValueStore store, string key, StoredValue value) => store.SetValue(key, value);

    /// <summary>The file with <paramref name="entry"/> first in <paramref name="section"/>.</summary>
    static string WithEntry(string file, string section, string entry)
    {
        // Must match the saved layout exactly, including the space after the colon, and relies on
        // the section being present in the file.
        string opening = $"\"{section}\": {{";
        int at = file.IndexOf(opening, StringComparison.Ordinal) + opening.Length;
        // JSON allows no comma before a closing brace, so one is needed only when another entry
        // follows. An empty ints section becomes {"zbad": 1.5}, while one holding Coins gets the
        // bad entry and a comma in front of Coins.
        bool empty = file[at..].TrimStart().StartsWith('}');
        return file[..at] + entry + (empty ? "" : ",") + file[at..];
    }
}
