/*
 * Exercises KeyValueStore against real files in a temporary folder: round trips, damaged input,
 * special files and interrupted saves. The usual path is to write StorePath directly or through a
 * first store, open the folder, then compare the store's values, the files on disk and the
 * captured log. Reopening the folder with a second store is how a test proves that something
 * reached the disk. The log is part of the contract, since many tests demand exactly one error or
 * none at all. Later tests cover the folder flush, the default data folder and the store a World
 * starts with.
 */
using System.Text;

namespace Parapet.Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// The random part keeps test instances apart. The folder is only named here, so tests that
    /// need a file in place before the store opens create it themselves.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "parapet-store-" + Guid.NewGuid().ToString("N"));
    readonly LogCapture log = new();

    string StorePath => Path.Combine(folder, KeyValueStore.FileName);

    public void Dispose()
    {
        log.Dispose();
        // Tests that work purely in memory do not create the folder, and deleting a missing
        // directory would throw.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Picks values that a careless text format would lose: the lowest int, the smallest positive
    /// float, 0.1f which has no exact binary form, and a string with quotes, backslashes and a
    /// letter outside ASCII.
    /// </summary>
    static void Fill(KeyValueStore store)
    {
        store.SetInt("AdsPlayed", 3);
        store.SetInt("Negative", int.MinValue);
        store.SetFloat("Volume", 0.1f);
        store.SetFloat("Tiny", float.Epsilon);
        store.SetString("SaveData", "{\"coins\":12,\"name\":\"Zoë \\\"the\\\" runner\"}");
        store.SetString("Empty", "");
    }

    [Fact]
    public void Values_survive_a_save_and_a_reopen_exactly()
    {
        var store = KeyValueStore.Open(folder);
        // The folder does not exist yet. That counts as a fresh start, not an error, as the empty
        // log further down confirms.
        Assert.Equal(0, store.Count);
        Fill(store);
        Assert.True(store.Save());

        var reopened = KeyValueStore.Open(folder);
        Assert.Equal(3, reopened.GetInt("AdsPlayed"));
        Assert.Equal(int.MinValue, reopened.GetInt("Negative"));
        Assert.Equal(0.1f, reopened.GetFloat("Volume"));
        Assert.Equal(float.Epsilon, reopened.GetFloat("Tiny"));
        Assert.Equal(store.GetString("SaveData"), reopened.GetString("SaveData"));
        Assert.True(reopened.HasKey("Empty"));
        Assert.Equal(6, reopened.Count);
        Assert.Empty(log.Entries);

        // The file is UTF-8 a person can read: no escaped letters, one key per line.
        string text = File.ReadAllText(StorePath, Encoding.UTF8);
        Assert.Contains("Zoë", text);
        Assert.Contains("\"AdsPlayed\": 3", text);
        // Checked on raw bytes because ReadAllText drops a byte order mark without a trace.
        Assert.False(File.ReadAllBytes(StorePath).AsSpan().StartsWith("\uFEFF"u8));
    }

    /// <summary>
    /// A key holds one value of one kind. Reading it as another kind gives the caller's default, as
    /// a missing key does, and setting it again with another kind replaces the old value: once "n"
    /// is text, GetInt returns 0.
    /// </summary>
    [Fact]
    public void Kinds_defaults_and_deletion()
    {
        var store = KeyValueStore.InMemory();
        store.SetInt("n", 5);
        Assert.Equal(5, store.GetInt("n"));
        Assert.Equal(-1f, store.GetFloat("n", -1f));
        Assert.Equal("none", store.GetString("n", "none"));
        Assert.Equal(7, store.GetInt("missing", 7));

        store.SetString("n", "text");
        Assert.Equal("text", store.GetString("n"));
        Assert.Equal(0, store.GetInt("n"));

        store.SetFloat("bad", float.NaN);
        // NaN is refused with an error, and the key is not created.
        Assert.False(store.HasKey("bad"));
        Assert.Single(log.Messages(LogLevel.Error));

        store.DeleteKey("n");
        Assert.False(store.HasKey("n"));
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.DeleteAll();
        Assert.Equal(0, store.Count);
        // An in-memory store has no path, yet Save reports success, so callers need no special
        // case for it.
        Assert.True(store.Save());
        Assert.Null(store.FilePath);
    }

    [Fact]
    public void Deleting_keys_reaches_the_file()
    {
        var store = KeyValueStore.Open(folder);
        Fill(store);
        store.Save();
        store.DeleteKey("AdsPlayed");
        // Removing a key counts as a change just as setting one does, otherwise the deletion would
        // stay in memory only.
        Assert.True(store.HasUnsavedChanges);
        store.Save();
        Assert.False(KeyValueStore.Open(folder).HasKey("AdsPlayed"));
        store.DeleteAll();
        store.Save();
        Assert.Equal(0, KeyValueStore.Open(folder).Count);
    }

    public static TheoryData<string, byte[]> BadFiles()
    {
        // A valid file that is then cut in half, so the truncated case starts as proper JSON and
        // breaks off midway.
        var good = Encoding.UTF8.GetBytes("{\"ints\":{\"AdsPlayed\":3},\"strings\":{\"SaveData\":\"{\\\"coins\\\":9}\"}}");
        // The deep case would exhaust the stack of a parser that recursed without a limit. The
        // large case is well-formed JSON whose string alone is MaxFileBytes long, so the text
        // around it pushes the file over the limit.
        return new()
        {
            { "truncated", good[..(good.Length / 2)] },
            { "garbage", [0x00, 0xFF, 0x13, 0x37, 0x42] },
            { "empty", [] },
            { "not an object", "[1,2,3]"u8.ToArray() },
            { "too deep", Encoding.ASCII.GetBytes(new string('[', 100_000)) },
            { "too large", Encoding.ASCII.GetBytes("{\"strings\":{\"a\":\"" + new string('x', KeyValueStore.MaxFileBytes) + "\"}}") },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void An_unusable_file_is_kept_aside_and_the_store_starts_empty(string kind, byte[] content)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(StorePath, content);

        var store = KeyValueStore.Open(folder);

        Assert.Equal(0, store.Count);
        // The suffix after ".bad-" differs from run to run, so the kept file is found by pattern.
        string[] aside = Directory.GetFiles(folder, KeyValueStore.FileName + ".bad-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllBytes(aside[0]));
        // A file that is unusable as a whole is moved, not copied, so nothing remains at the
        // store's own path.
        Assert.False(File.Exists(StorePath));
        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains(aside[0], error);

        // Saving writes a fresh file next to the kept one and never touches it.
        store.SetInt("AdsPlayed", 1);
        Assert.True(store.Save(), kind);
        Assert.Equal(content, File.ReadAllBytes(aside[0]));
        Assert.Equal(1, KeyValueStore.Open(folder).GetInt("AdsPlayed"));
        // Still a single error: neither the save nor the reopening of the fresh file adds one.
        Assert.Single(log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Unlike a file that is unusable as a whole, one that parses in part stays where it is and
    /// gives up its readable entries. Here three survive, and seven faults are each named in the
    /// log.
    /// </summary>
    [Fact]
    public void Bad_entries_are_left_out_one_by_one_and_the_file_is_copied_aside_before_the_first_save()
    {
        Directory.CreateDirectory(folder);
        // Assembled from bytes because 0xC3 0x28 is not valid UTF-8: 0xC3 opens a two-byte
        // sequence and 0x28 cannot continue it. The other faults are a wrong type, 3000000000
        // above int.MaxValue, 1e39 above the float range, lone surrogates in a key and a value,
        // and an unknown section.
        byte[] content =
        [
            .. """
            {"ints": {"AdsPlayed": 3, "Word": "three", "Huge": 3000000000, "ab\ud800c": 1},
             "floats": {"Volume": 0.5, "Far": 1e39},
             "bools": {"Sound": true},
             "strings": {"SaveData": "{\"coins\":9}", "Lone": "ab\ud800c", "Utf8": "
            """u8, 0xC3, 0x28, .. "\"}}"u8,
        ];
        File.WriteAllBytes(StorePath, content);

        var store = KeyValueStore.Open(folder);

        // Sorted first, so the test does not depend on the order in which the store lists its
        // keys.
        Assert.Equal(["AdsPlayed", "SaveData", "Volume"], store.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(3, store.GetInt("AdsPlayed"));
        Assert.Equal(0.5f, store.GetFloat("Volume"));
        Assert.Equal("{\"coins\":9}", store.GetString("SaveData"));
        string errors = string.Join("\n", log.Messages(LogLevel.Error));
        // A key with a lone surrogate cannot be quoted in the log, so that entry is looked up by
        // the wording of its message instead.
        foreach (string named in new[] { "\"Word\"", "\"Huge\"", "whose key is not valid text", "\"Far\"", "\"bools\"", "\"Lone\"", "\"Utf8\"" })
        {
            Assert.Contains(named, errors);
        }

        // The original stays in place (a crash now loses nothing) and a copy keeps every byte.
        Assert.Equal(content, File.ReadAllBytes(StorePath));
        string copy = Assert.Single(Directory.GetFiles(folder, KeyValueStore.FileName + ".bad-*"));
        Assert.Equal(content, File.ReadAllBytes(copy));

        // Another start before any save finds the same copy instead of making a second one.
        KeyValueStore.Open(folder);
        Assert.Single(Directory.GetFiles(folder, KeyValueStore.FileName + ".bad-*"));

        store.SetInt("AdsPlayed", 4);
        Assert.True(store.Save());
        var reopened = KeyValueStore.Open(folder);
        Assert.Equal(4, reopened.GetInt("AdsPlayed"));
        Assert.Equal("{\"coins\":9}", reopened.GetString("SaveData"));
        // The save replaced the damaged file, so this copy is now the only place that holds the
        // rejected entries.
        Assert.Equal(content, File.ReadAllBytes(copy));
    }

    /// <summary>
    /// The cases need /dev/zero and the libc mkfifo call, so they are listed on Linux only.
    /// </summary>
    public static TheoryData<string> SpecialFiles() => OperatingSystem.IsLinux() ? new() { "/dev/zero", "fifo", "folder" } : new();

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public async Task Only_regular_files_are_opened(string special)
    {
        Directory.CreateDirectory(folder);
        switch (special)
        {
            case "fifo":
                // C# has no octal literals, so the mode is parsed: 600 in base 8 is 384, read and
                // write for the owner. A result of 0 means the pipe was created.
                Assert.Equal(0, Mkfifo(StorePath, Convert.ToInt32("600", 8)));
                break;
            case "folder":
                Directory.CreateDirectory(StorePath);
                break;
            default:
                // The store's path becomes a link to the device, so a check has to look at what
                // the link leads to.
                File.CreateSymbolicLink(StorePath, special);
                break;
        }

        // A named pipe would block an open for good and /dev/zero never ends; neither is opened.
        var store = await Task.Run(() => KeyValueStore.Open(folder)).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(0, store.Count);
        Assert.Contains("not a regular file", Assert.Single(log.Messages(LogLevel.Error)));
        // Looks for entries of any type, because the thing set aside may be a directory, which
        // GetFiles would not list.
        Assert.Single(Directory.GetFileSystemEntries(folder, KeyValueStore.FileName + ".bad-*"));
        store.SetInt("AdsPlayed", 1);
        Assert.True(store.Save());
        Assert.Equal(1, KeyValueStore.Open(folder).GetInt("AdsPlayed"));
    }

    /// <summary>
    /// Takes the path as bytes, which the caller must end with a zero byte because C reads the
    /// string up to it. The string overload below adds that byte after encoding as UTF-8.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    static extern int Mkfifo(byte[] path, int mode);

    static int Mkfifo(string path, int mode) => Mkfifo(Encoding.UTF8.GetBytes(path + "\0"), mode);

    [Fact]
    public void A_second_bad_file_in_the_same_second_gets_its_own_name()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(StorePath, "{");
        KeyValueStore.Open(folder);
        File.WriteAllText(StorePath, "}");
        KeyValueStore.Open(folder);
        // The contents are sorted because directory listings have no promised order. Finding both
        // proves that the second file did not overwrite the first.
        var kept = Directory.GetFiles(folder, KeyValueStore.FileName + ".bad-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["{", "}"], kept);
    }

    /// <summary>
    /// Deliberately not an IOException: Save turns that one into a false result, while this type
    /// passes straight through and leaves the disk as a sudden stop would.
    /// </summary>
    sealed class SimulatedCrash() : Exception("power cut");

    [Fact]
    public void A_crash_between_writing_and_renaming_leaves_the_old_file()
    {
        var store = KeyValueStore.Open(folder);
        store.SetInt("coins", 10);
        store.Save();
        byte[] before = File.ReadAllBytes(StorePath);

        store.SetInt("coins", 99);
        string? temp = null;
        // The hook receives the path of the finished temporary file and runs before it takes the
        // store's place, so throwing here stops the save between the two steps.
        store.BeforeReplace = path =>
        {
            temp = path;
            throw new SimulatedCrash();
        };
        Assert.Throws<SimulatedCrash>(() => store.Save());

        // The new content was complete on disk, but the old file was never replaced.
        Assert.NotNull(temp);
        Assert.True(File.Exists(temp));
        Assert.Equal(99, StoreFileFormatDecode(File.ReadAllBytes(temp!)).GetInt("coins"));
        Assert.Equal(before, File.ReadAllBytes(StorePath));

        // The next start reads the old values and clears the leftover.
        var restarted = KeyValueStore.Open(folder);
        Assert.Equal(10, restarted.GetInt("coins"));
        Assert.False(File.Exists(temp));
        // Clearing a leftover is ordinary work and logs nothing.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_and_reports_it()
    {
        var store = KeyValueStore.Open(folder);
        store.SetInt("coins", 10);
        store.Save();
        store.SetInt("coins", 11);
        // An ordinary write failure, in contrast to the simulated crash: Save catches it, returns
        // false, logs it, and keeps the change marked as unsaved so that a later Save can retry.
        store.BeforeReplace = path => throw new IOException("disk full");

        Assert.False(store.Save());
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(10, KeyValueStore.Open(folder).GetInt("coins"));
        // Just the store file remains, with no temporary file beside it.
        Assert.Single(Directory.GetFiles(folder));
        Assert.Contains("disk full", Assert.Single(log.Messages(LogLevel.Error)));

        store.BeforeReplace = null;
        Assert.True(store.Save());
        Assert.Equal(11, KeyValueStore.Open(folder).GetInt("coins"));
    }

    [Fact]
    public void The_folder_flush_after_the_rename_reaches_the_system_and_reports_its_failures()
    {
        Directory.CreateDirectory(folder);
        // Null means success; on failure TryFlush returns the system's error text instead of
        // throwing.
        Assert.Null(FolderSync.TryFlush(folder));
        if (OperatingSystem.IsLinux())
        {
            Assert.Contains("No such file", FolderSync.TryFlush(Path.Combine(folder, "missing")), StringComparison.Ordinal);
            File.WriteAllText(StorePath, "");
            Assert.Contains("Not a directory", FolderSync.TryFlush(StorePath), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_default_folder_follows_the_data_home_convention()
    {
        // The first argument is the data home and the second the user's home. An absolute data
        // home wins, a relative one is treated as if it were unset, and with no usable path in
        // either the result is null.
        Assert.Equal("/data/parapet", DataFolder.Resolve("/data", "/home/u"));
        Assert.Equal("/home/u/.local/share/parapet", DataFolder.Resolve(null, "/home/u"));
        Assert.Equal("/home/u/.local/share/parapet", DataFolder.Resolve("relative/dir", "/home/u"));
        Assert.Equal("/data/parapet", DataFolder.Resolve("/data", null));
        Assert.Null(DataFolder.Resolve(null, null));
        Assert.Null(DataFolder.Resolve("relative/dir", ""));
    }

    [Fact]
    public void A_world_starts_with_an_in_memory_store()
    {
        using var world = new World();
        Assert.Null(world.Store.FilePath);
        world.Store = KeyValueStore.Open(folder);
        // Opening is enough to fix the path; no file has to exist or be written first.
        Assert.Equal(StorePath, world.Store.FilePath);
    }

    /// <summary>
    /// Decodes bytes straight from a file other than StorePath, which Open would not read. It
    /// copies the int of each value, so it suits only files that hold nothing but ints.
    /// </summary>
    static KeyValueStore StoreFileFormatDecode(byte[] bytes)
    {
        var values = new Dictionary<string, StoredValue>();
        // Decode reports an unusable file through its return value, and null means the file was
        // read.
        Assert.Null(StoreFileFormat.Decode(bytes, values, []));
        var store = KeyValueStore.InMemory();
        foreach (var (key, value) in values)
        {
            store.SetInt(key, value.Int);
        }
        return store;
    }
}
