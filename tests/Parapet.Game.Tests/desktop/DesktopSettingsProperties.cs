/*
 * Fills a store with random values under the settings keys, loads DesktopSettings from it and
 * compares the result with a small model of the rules. The Keys table is that model: for each
 * setting it holds the expected default and a function that says which stored values are accepted.
 * The generators below produce one optional value per table row, matched by index. The single test
 * then checks values, warnings and the untouched rest of the store over 300 random stores.
 */
using FsCheck;
using FsCheck.Fluent;
using Parapet.Engine;
using Parapet.Tests.Shared;

namespace Parapet.Game.Tests.Desktop;

/// <summary>
/// The settings keys as a hand-edited or damaged store may hold them: any kind, any value, or
/// nothing, under each key. A value the setting can take is read as it is; any other gives that
/// setting its default with one warning naming the key; no other key and not the progress record
/// changes.
/// </summary>
public sealed class DesktopSettingsProperties
{
    /// <summary>One setting: its key, its default, what it reads back as, and which stored values it accepts (and as what).</summary>
    sealed record Key(string Name, object Default, Func<DesktopSettings, object> Read, Func<StoredValue, object?> Accepts);

    /// <summary>
    /// Only the integers 0 and 1 are flags. Null means refused, so an integer 2, a float 1 or the
    /// text "1" all lead to the default.
    /// </summary>
    static Func<StoredValue, object?> Flag => v => v.Kind == StoredKind.Int && v.Int is 0 or 1 ? v.Int == 1 : null;

    /// <summary>
    /// The kind must match as well as the range: a float 60 or the text "60" is refused where the
    /// integer 60 fits.
    /// </summary>
    static Func<StoredValue, object?> Whole(Func<int, bool> fits) => v => v.Kind == StoredKind.Int && fits(v.Int) ? v.Int : null;

    /// <summary>
    /// Integers are accepted here too, and both limits are inclusive. A stored integer 1 for the
    /// master volume is expected back as 1f.
    /// </summary>
    static Func<StoredValue, object?> Fraction(float min, float max) => v =>
    {
        // Text becomes NaN, which the finite check below turns into a refusal.
        float f = v.Kind switch
        {
            StoredKind.Float => v.Float,
            StoredKind.Int => v.Int,
            _ => float.NaN,
        };
        return float.IsFinite(f) && f >= min && f <= max ? f : null;
    };

    /// <summary>
    /// The defaults are written out, not read from DesktopSettings, so a changed default fails the
    /// test. A new setting needs a row here to be covered.
    /// </summary>
    static readonly Key[] Keys =
    [
        new(DesktopSettings.FullscreenKey, false, s => s.Fullscreen, Flag),
        new(DesktopSettings.WindowWidthKey, 540, s => s.WindowWidth, Whole(n => n is >= DesktopSettings.MinWindowSide and <= DesktopSettings.MaxWindowSide)),
        new(DesktopSettings.WindowHeightKey, 960, s => s.WindowHeight, Whole(n => n is >= DesktopSettings.MinWindowSide and <= DesktopSettings.MaxWindowSide)),
        new(DesktopSettings.FrameRateCapKey, 60, s => s.FrameRateCap, Whole(n => Array.IndexOf(DesktopSettings.FrameRateCaps, n) >= 0)),
        new(DesktopSettings.MasterVolumeKey, 1f, s => s.MasterVolume, Fraction(0f, 1f)),
        new(DesktopSettings.EffectsVolumeKey, 1f, s => s.EffectsVolume, Fraction(0f, 1f)),
        new(DesktopSettings.MouseSensitivityKey, 1f, s => s.MouseSensitivity, Fraction(DesktopSettings.MinSensitivity, DesktopSettings.MaxSensitivity)),
        new(DesktopSettings.FovOffsetKey, 0f, s => s.FovOffset, Fraction(-DesktopSettings.MaxFovOffset, DesktopSettings.MaxFovOffset)),
        new(DesktopSettings.HeadBobKey, true, s => s.HeadBob, Flag),
        new(DesktopSettings.SpeedFovKey, true, s => s.SpeedFov, Flag),
        new(DesktopSettings.PauseOnFocusLossKey, true, s => s.PauseOnFocusLoss, Flag),
    ];

    /// <summary>
    /// Hand-picked edge values are mixed with arbitrary ones, since random integers would seldom
    /// hit a small accepted set such as 0 and 1.
    /// </summary>
    static readonly Gen<StoredValue> Ints = Gen.OneOf(
        Gen.Elements(0, 1, 2, -1, 29, 30, 60, 120, 144, 359, 360, 1280, 7680, 7681, 1000, 1001, int.MinValue, int.MaxValue),
        ArbMap.Default.GeneratorFor<int>()).Select(StoredValue.Of);

    /// <summary>
    /// Pairs such as 1 and 1.0001 or 0 and -0.0001 fall on either side of the volume limits. NaN
    /// and infinities are filtered out.
    /// </summary>
    static readonly Gen<StoredValue> Floats = Gen.OneOf(
        Gen.Elements(0f, 1f, 0.5f, 1.0001f, -0.0001f, 0.25f, 0.2499f, 4f, 4.01f, 20f, -20f, 20.5f, float.Epsilon, float.MaxValue, -float.MaxValue),
        ArbMap.Default.GeneratorFor<float>().Where(float.IsFinite)).Select(StoredValue.Of);

    /// <summary>
    /// Several of these look like valid settings but are text, so they must be refused. The lone
    /// surrogate is a string that is not well-formed Unicode.
    /// </summary>
    static readonly Gen<StoredValue> Texts = Gen.OneOf(
        Gen.Elements("", "1", "0", "true", "60", "0.5", "\ud800", "{\"coins\":1}"),
        ArbMap.Default.GeneratorFor<string>().Select(s => s ?? "")).Select(StoredValue.Of);

    /// <summary>Per key: nothing stored, or a value of any kind.</summary>
    static readonly Gen<StoredValue?[]> Stores = Gen.ArrayOf(
        Gen.Frequency((1, Gen.Constant<StoredValue?>(null)), (3, Ints.Select(v => (StoredValue?)v)), (2, Floats.Select(v => (StoredValue?)v)), (1, Texts.Select(v => (StoredValue?)v))),
        Keys.Length);

    [Fact]
    public void Each_settings_key_is_read_as_stored_when_it_fits_and_otherwise_gives_its_default_with_one_warning()
    {
        const string record = "{\"levelsCompleted\":4,\"coins\":90}";
        Mutations.Check(Stores.ToArbitrary(), stored =>
        {
            using var world = new World { Store = KeyValueStore.InMemory() };
            var store = world.Store;
            store.SetString(SaveDataManager.StoreKey, record);
            // A key that is no setting, to show that loading leaves its neighbours alone.
            store.SetInt("AdsPlayed", 3);
            for (int i = 0; i < Keys.Length; i++)
            {
                if (stored[i] is { } value)
                {
                    store.SetValue(Keys[i].Name, value);
                }
            }
            var before = store.Keys.ToDictionary(k => k, k => store.TryGetValue(k, out var v) ? v : default);
            // Capture starts after the store is filled, so the entries counted below come from
            // loading the settings.
            using var log = new LogCapture();

            var settings = DesktopSettings.For(world);

            for (int i = 0; i < Keys.Length; i++)
            {
                var key = Keys[i];
                // Null covers both nothing stored and a refused value. Both read as the default,
                // but only the refused one may warn: a master volume of 1.0001 gives 1 and one
                // warning, a missing one gives 1 and none.
                object? accepted = stored[i] is { } value ? key.Accepts(value) : null;
                // The quotes are part of the search, so a key whose name begins another key's name
                // is not mistaken for it.
                var warnings = log.Entries.Where(e => e.Message.Contains($"\"{key.Name}\"", StringComparison.Ordinal)).ToList();
                Assert.Equal(accepted ?? key.Default, key.Read(settings));
                Assert.Equal(stored[i] is not null && accepted is null ? 1 : 0, warnings.Count);
                Assert.All(warnings, w => Assert.Equal(LogLevel.Warning, w.Level));
            }
            // As each named key has exactly one entry, equal counts mean that nothing else was
            // logged.
            Assert.Equal(Keys.Count(k => log.Entries.Any(e => e.Message.Contains($"\"{k.Name}\"", StringComparison.Ordinal))), log.Entries.Count);
            // An equal count, with each old key still present and the same below, rules out added
            // keys, such as defaults written back.
            Assert.Equal(before.Count, store.Count);
            Assert.All(before, kv => Assert.True(store.TryGetValue(kv.Key, out var now) && now.SameAs(kv.Value), $"{kv.Key} changed"));
            Assert.Equal(record, store.GetString(SaveDataManager.StoreKey));
        }, runs: 300);
    }
}
