/*
 * Holds one world's desktop settings in memory and keeps them in step with its key-value store.
 * Creation runs Load, which sets the defaults and then replaces each with its stored value if that
 * passes the kind and range checks. Each setter goes through Store, which changes the property,
 * writes the keys, saves and then raises Changed. Code that reads the settings uses the
 * properties, and code that must react to a change subscribes to Changed.
 */
using System.Globalization;
using Parapet.Engine;

/// <summary>
/// The desktop player's own settings (display, sound levels, steering and comfort), each under
/// a key of its own in the store, apart from the progress record. Each value is read on its own:
/// one that is missing takes its default quietly, one that can't be read (wrong kind, out of
/// range) takes its default with a log line and leaves every other key as it is.
/// </summary>
public sealed class DesktopSettings
{
    /// <summary>
    /// The prefix is part of each stored key: after a rename the old values count as missing, and
    /// the defaults return without a log line.
    /// </summary>
    public const string Prefix = "Settings.";
    public const string FullscreenKey = Prefix + "Fullscreen";
    public const string WindowWidthKey = Prefix + "WindowWidth";
    public const string WindowHeightKey = Prefix + "WindowHeight";
    public const string FrameRateCapKey = Prefix + "FrameRateCap";
    public const string MasterVolumeKey = Prefix + "MasterVolume";
    public const string EffectsVolumeKey = Prefix + "EffectsVolume";
    public const string MouseSensitivityKey = Prefix + "MouseSensitivity";
    public const string FovOffsetKey = Prefix + "FovOffset";
    public const string HeadBobKey = Prefix + "HeadBob";
    public const string SpeedFovKey = Prefix + "SpeedFov";
    public const string PauseOnFocusLossKey = Prefix + "PauseOnFocusLoss";

    /// <summary>The frame-rate caps offered; 0 is unlimited, paced by the display's vertical sync.</summary>
    public static readonly int[] FrameRateCaps = [30, 60, 120, 0];

    /// <summary>
    /// These limits serve both the setters and Load, so a value a setter accepted can be read back.
    /// Narrowing one makes stored values beyond it fall back to the default, not to the nearest
    /// limit.
    /// </summary>
    public const int MinWindowSide = 360;
    public const int MaxWindowSide = 7680;
    public const float MinSensitivity = 0.25f;
    public const float MaxSensitivity = 4f;
    public const float MaxFovOffset = 20f;

    readonly World world;

    DesktopSettings(World world)
    {
        this.world = world;
        Load();
    }

    /// <summary>The settings of <paramref name="world"/>, read from its store on first use.</summary>
    public static DesktopSettings For(World world) => world.Service(static w => new DesktopSettings(w));

    /// <summary>
    /// Looked up on each use, so it follows whichever world is current; keep the result only where
    /// that world stays the right one.
    /// </summary>
    public static DesktopSettings Current => For(World.Current);

    /// <summary>Raised after a change is stored, so the window, the mix and the camera can follow.</summary>
    public event Action? Changed;

    public bool Fullscreen { get; private set; }
    public int WindowWidth { get; private set; }
    public int WindowHeight { get; private set; }
    public int FrameRateCap { get; private set; }
    public float MasterVolume { get; private set; }
    public float EffectsVolume { get; private set; }
    public float MouseSensitivity { get; private set; }
    public float FovOffset { get; private set; }
    public bool HeadBob { get; private set; }
    public bool SpeedFov { get; private set; }
    public bool PauseOnFocusLoss { get; private set; }

    /// <summary>The defaults: 540 × 960 windowed at 60 frames a second, full volume, no offsets, every effect on.</summary>
    void SetDefaults()
    {
        Fullscreen = false;
        WindowWidth = 540;
        WindowHeight = 960;
        FrameRateCap = 60;
        MasterVolume = 1f;
        EffectsVolume = 1f;
        MouseSensitivity = 1f;
        FovOffset = 0f;
        HeadBob = true;
        SpeedFov = true;
        PauseOnFocusLoss = true;
    }

    void Load()
    {
        // Must come first: each read below passes the property's present value as its fallback,
        // which without this would be false or 0.
        SetDefaults();
        var store = world.Store;
        Fullscreen = ReadFlag(store, FullscreenKey, Fullscreen);
        WindowWidth = ReadInt(store, WindowWidthKey, WindowWidth, MinWindowSide, MaxWindowSide);
        WindowHeight = ReadInt(store, WindowHeightKey, WindowHeight, MinWindowSide, MaxWindowSide);
        // Two checks in turn: 2000 fails the range here and comes back as 60, while 45 passes it
        // and is refused by the list below. FrameRateCap still holds the default at this point, so
        // both end at 60.
        int cap = ReadInt(store, FrameRateCapKey, FrameRateCap, 0, 1000);
        if (Array.IndexOf(FrameRateCaps, cap) < 0)
        {
            Log.Warning($"Setting \"{FrameRateCapKey}\" holds {cap}, which is not an offered cap; it is back to {FrameRateCap}.");
            cap = FrameRateCap;
        }
        FrameRateCap = cap;
        MasterVolume = ReadFloat(store, MasterVolumeKey, MasterVolume, 0f, 1f);
        EffectsVolume = ReadFloat(store, EffectsVolumeKey, EffectsVolume, 0f, 1f);
        MouseSensitivity = ReadFloat(store, MouseSensitivityKey, MouseSensitivity, MinSensitivity, MaxSensitivity);
        FovOffset = ReadFloat(store, FovOffsetKey, FovOffset, -MaxFovOffset, MaxFovOffset);
        HeadBob = ReadFlag(store, HeadBobKey, HeadBob);
        SpeedFov = ReadFlag(store, SpeedFovKey, SpeedFov);
        PauseOnFocusLoss = ReadFlag(store, PauseOnFocusLossKey, PauseOnFocusLoss);
    }

    public void SetFullscreen(bool value) => Store(() => Fullscreen = value);

    /// <summary>
    /// Each side is clamped on its own, so the proportions may change: 200 by 9000 becomes 360 by
    /// 7680.
    /// </summary>
    public void SetWindowSize(int width, int height) => Store(() =>
    {
        WindowWidth = Math.Clamp(width, MinWindowSide, MaxWindowSide);
        WindowHeight = Math.Clamp(height, MinWindowSide, MaxWindowSide);
    });

    /// <summary>
    /// A cap that is not offered leaves the present one in place, but the settings are still
    /// written and Changed is still raised.
    /// </summary>
    public void SetFrameRateCap(int cap) => Store(() => FrameRateCap = Array.IndexOf(FrameRateCaps, cap) >= 0 ? cap : FrameRateCap);

    public void SetMasterVolume(float value) => Store(() => MasterVolume = Clamp(value, 0f, 1f, MasterVolume));

    public void SetEffectsVolume(float value) => Store(() => EffectsVolume = Clamp(value, 0f, 1f, EffectsVolume));

    public void SetMouseSensitivity(float value) => Store(() => MouseSensitivity = Clamp(value, MinSensitivity, MaxSensitivity, MouseSensitivity));

    public void SetFovOffset(float value) => Store(() => FovOffset = Clamp(value, -MaxFovOffset, MaxFovOffset, FovOffset));

    public void SetHeadBob(bool value) => Store(() => HeadBob = value);

    public void SetSpeedFov(bool value) => Store(() => SpeedFov = value);

    public void SetPauseOnFocusLoss(bool value) => Store(() => PauseOnFocusLoss = value);

    /// <summary>Every setting back to its default; the progress record is not touched.</summary>
    public void Reset() => Store(SetDefaults);

    /// <summary>
    /// The one path for changes after loading. It doesn't compare old and new values, so setting
    /// the same value again also saves and raises Changed.
    /// </summary>
    void Store(Action change)
    {
        change();
        var store = world.Store;
        // All the keys are written whichever setting changed, so after the first change none is
        // missing. This also overwrites any stored value that Load had refused.
        store.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
        store.SetInt(WindowWidthKey, WindowWidth);
        store.SetInt(WindowHeightKey, WindowHeight);
        store.SetInt(FrameRateCapKey, FrameRateCap);
        store.SetFloat(MasterVolumeKey, MasterVolume);
        store.SetFloat(EffectsVolumeKey, EffectsVolume);
        store.SetFloat(MouseSensitivityKey, MouseSensitivity);
        store.SetFloat(FovOffsetKey, FovOffset);
        store.SetInt(HeadBobKey, HeadBob ? 1 : 0);
        store.SetInt(SpeedFovKey, SpeedFov ? 1 : 0);
        store.SetInt(PauseOnFocusLossKey, PauseOnFocusLoss ? 1 : 0);
        store.Save();
        // Raised last, so handlers find the new values in both the properties and the store. They
        // run inside this call, and one that calls a setter starts another round of saving and
        // raising.
        Changed?.Invoke();
    }

    /// <summary>
    /// Math.Clamp lets NaN through, so a value that isn't finite keeps the present setting instead.
    /// For the view offset, 25 becomes 20, while NaN or infinity changes nothing.
    /// </summary>
    static float Clamp(float value, float min, float max, float keep) => float.IsFinite(value) ? Math.Clamp(value, min, max) : keep;

    /// <summary>
    /// Flags are stored as 0 or 1; any other whole number is out of range, so it is logged and the
    /// fallback used.
    /// </summary>
    static bool ReadFlag(KeyValueStore store, string key, bool fallback) => ReadInt(store, key, fallback ? 1 : 0, 0, 1) == 1;

    static int ReadInt(KeyValueStore store, string key, int fallback, int min, int max)
    {
        if (!store.TryGetValue(key, out var value))
        {
            return fallback;
        }
        // Only a stored whole number will do: a float is refused even when it has no fraction,
        // unlike the reverse case in ReadFloat.
        if (value.Kind == StoredKind.Int && value.Int >= min && value.Int <= max)
        {
            return value.Int;
        }
        Refuse(key, value, fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    static float ReadFloat(KeyValueStore store, string key, float fallback, float min, float max)
    {
        if (!store.TryGetValue(key, out var value))
        {
            return fallback;
        }
        // A whole number is a fine float: a hand-edited file may well say 1 for full volume.
        float f = value.Kind switch
        {
            StoredKind.Float => value.Float,
            StoredKind.Int => value.Int,
            _ => float.NaN,
        };
        // Text arrives here as NaN and fails the finite test, so it is refused along with numbers
        // out of range.
        if (float.IsFinite(f) && f >= min && f <= max)
        {
            return f;
        }
        Refuse(key, value, fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    /// <summary>
    /// Only logs; the stored entry stays as it is, so the same line appears at each load until a
    /// setter or Reset rewrites the keys.
    /// </summary>
    static void Refuse(string key, StoredValue value, string fallback)
    {
        string shown = value.Kind switch
        {
            StoredKind.Int => value.Int.ToString(CultureInfo.InvariantCulture),
            StoredKind.Float => value.Float.ToString(CultureInfo.InvariantCulture),
            _ => "\"" + value.String + "\"",
        };
        Log.Warning($"Setting \"{key}\" can't be read ({shown}); it is back to its default {fallback}.");
    }
}
