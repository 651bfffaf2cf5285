using System.Globalization;
using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.UI;

/// <summary>
/// The desktop settings, opened from the settings panel: display, sound levels, steering and
/// comfort, one row each, every value stored as soon as it changes. "Reset settings" puts these
/// back to their defaults; "reset progress" asks first, then starts a new player record (the old
/// one is kept aside in the store) and goes back to the first level.
/// </summary>
public static class DesktopSettingsPanel
{
    public const string PanelName = "Desktop Settings";
    public const string OpenButton = "More Settings";
    public const string BackButton = "Desktop Settings Back";
    public const string ResetSettingsButton = "Reset Settings";
    public const string ResetProgressButton = "Reset Progress";
    public const string ConfirmPanelName = "Reset Progress Confirm";
    public const string ConfirmButton = "Reset Progress Yes";
    public const string CancelButton = "Reset Progress No";
    public const string GhostToggle = "GHOST RUN";

    /// <summary>Where the record a reset replaced is kept, so a mistaken reset can still be undone by hand.</summary>
    public const string KeptRecordKey = "SaveData.reset";

    static readonly (int Width, int Height)[] WindowSizes = [(540, 960), (720, 1280), (1080, 1920), (1280, 720), (1920, 1080), (2560, 1440)];
    static readonly float[] Sensitivities = [0.25f, 0.5f, 0.75f, 1f, 1.25f, 1.5f, 2f, 3f, 4f];

    const float RowHeight = 104f;
    const float FirstRow = -190f;
    const float StepperRight = 30f;
    const float StepButton = 88f;
    const float StepValueWidth = 250f;
    const float ToggleWidth = 300f;

    public static CanvasGroupExtensions Build(Transform root)
    {
        var group = UiKit.Panel(PanelName, root, visible: false, active: false);
        var fader = group.SceneObject.AddComponent<CanvasGroupExtensions>();
        UiKit.Backdrop(group.Transform, new Color(0f, 0f, 0f, 0.7f)).CatchesPointer = true;
        var card = UiKit.Box("Card", group.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(1000f, 1820f), UiKit.Ink).Transform;
        UiKit.Label("Title", card, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(900f, 110f), "<b>MORE SETTINGS</b>", 76f, UiKit.Paper);
        var settings = DesktopSettings.For(World.Current);
        var rows = new List<Action>();
        int row = 0;

        Toggle(card, row++, "FULLSCREEN", () => settings.Fullscreen, settings.SetFullscreen, rows);
        Stepper(card, row++, "WINDOW", () =>
        {
            return settings.WindowWidth.ToString(CultureInfo.InvariantCulture) + " x " + settings.WindowHeight.ToString(CultureInfo.InvariantCulture);
        }, step =>
        {
            int i = IndexOfSize(settings.WindowWidth, settings.WindowHeight);
            var (w, h) = WindowSizes[Wrap(i + step, WindowSizes.Length)];
            settings.SetWindowSize(w, h);
        }, rows);
        Stepper(card, row++, "FRAME RATE", () => settings.FrameRateCap == 0 ? "UNLIMITED" : settings.FrameRateCap.ToString(CultureInfo.InvariantCulture), step =>
        {
            var caps = DesktopSettings.FrameRateCaps;
            settings.SetFrameRateCap(caps[Wrap(Array.IndexOf(caps, settings.FrameRateCap) + step, caps.Length)]);
        }, rows);
        Stepper(card, row++, "VOLUME", () => Percent(settings.MasterVolume), step => settings.SetMasterVolume(Tenth(settings.MasterVolume, step)), rows);
        Stepper(card, row++, "EFFECTS", () => Percent(settings.EffectsVolume), step => settings.SetEffectsVolume(Tenth(settings.EffectsVolume, step)), rows);
        Stepper(card, row++, "MOUSE SPEED", () => "x" + settings.MouseSensitivity.ToString("0.##", CultureInfo.InvariantCulture), step =>
        {
            int i = Array.IndexOf(Sensitivities, settings.MouseSensitivity);
            settings.SetMouseSensitivity(Sensitivities[Math.Clamp((i < 0 ? 3 : i) + step, 0, Sensitivities.Length - 1)]);
        }, rows);
        Stepper(card, row++, "FIELD OF VIEW", () => settings.FovOffset.ToString("+0;-0;0", CultureInfo.InvariantCulture) + "°",
            step => settings.SetFovOffset(settings.FovOffset + step * 5f), rows);
        Toggle(card, row++, "HEAD BOB", () => settings.HeadBob, settings.SetHeadBob, rows);
        Toggle(card, row++, "SPEED ZOOM", () => settings.SpeedFov, settings.SetSpeedFov, rows);
        Toggle(card, row++, "PAUSE WHEN AWAY", () => settings.PauseOnFocusLoss, settings.SetPauseOnFocusLoss, rows);
        var store = World.Current.Store;
        Toggle(card, row++, GhostToggle, () => RunGhost.IsWanted(store), wanted =>
        {
            store.SetInt(RunGhost.SettingKey, wanted ? 1 : 0);
            RefreshAll();
        }, rows);

        void RefreshAll()
        {
            foreach (var refresh in rows)
            {
                refresh();
            }
        }
        group.SceneObject.AddComponent<Subscription>().Bind(() =>
        {
            settings.Changed += RefreshAll;
            RefreshAll();
        }, () => settings.Changed -= RefreshAll);

        float y = FirstRow - row * RowHeight - 30f;
        UiKit.Button(ResetSettingsButton, card, new Vector2(0.5f, 1f), new Vector2(-235f, y), new Vector2(440f, 110f), "RESET SETTINGS", UiKit.Steel, settings.Reset);
        var confirm = BuildConfirm(group.Transform);
        UiKit.Button(ResetProgressButton, card, new Vector2(0.5f, 1f), new Vector2(235f, y), new Vector2(440f, 110f), "RESET PROGRESS", UiKit.Danger, () =>
        {
            confirm.SetActive(true);
            MenuFocus.Instance?.FocusFirstIn(confirm.Transform);
        });
        global::BackButton.Mark(UiKit.Button(BackButton, card, new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(520f, 120f), "BACK", UiKit.Go, () => fader.ToggleCanvasGroup(false)));
        return fader;
    }

    /// <summary>The question before a reset: nothing is lost until the player says yes.</summary>
    static SceneObject BuildConfirm(Transform panel)
    {
        var confirm = UiKit.Stretched(ConfirmPanelName, panel);
        confirm.AddComponent<CanvasGroup>();
        UiKit.Backdrop(confirm.Transform, new Color(0f, 0f, 0f, 0.75f)).CatchesPointer = true;
        var card = UiKit.Box("Card", confirm.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(900f, 640f), UiKit.Paper).Transform;
        UiKit.Label("Question", card, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(820f, 300f),
            "<b>Reset all progress?</b>\nYour levels, coins, skins and upgrades\nstart again from nothing.", 52f, UiKit.Ink);
        global::BackButton.Mark(UiKit.Button(CancelButton, card, new Vector2(0.5f, 0f), new Vector2(-210f, 60f), new Vector2(380f, 130f), "KEEP IT", UiKit.Go, () => confirm.SetActive(false)));
        UiKit.Button(ConfirmButton, card, new Vector2(0.5f, 0f), new Vector2(210f, 60f), new Vector2(380f, 130f), "RESET", UiKit.Danger, ResetProgress);
        confirm.SetActive(false);
        return confirm;
    }

    /// <summary>A new player record in place of the old one, which is kept aside; then the first level, as for a new player.</summary>
    public static void ResetProgress()
    {
        var world = World.Current;
        var store = world.Store;
        // The record as it stands now (coins of this run included), not as it was last saved.
        SaveDataManager.Save();
        store.SetString(KeptRecordKey, store.GetString(SaveDataManager.StoreKey));
        SaveDataManager.CreateNewSaveData();
        SaveDataManager.Save();
        Log.Info($"Progress reset from the settings; the previous record is kept under \"{KeptRecordKey}\".");
        GameManager.gameState = GameState.Paused;
        world.Clock.TimeScale = 1f;
        int level = ScenesHolder.Instance?.GetLevel(0) ?? world.Scenes.ActiveBuildIndex;
        world.Scenes.Load(level);
    }

    static void Toggle(Transform card, int row, string caption, Func<bool> read, Action<bool> write, List<Action> rows)
    {
        float y = FirstRow - row * RowHeight;
        Caption(card, caption, y);
        Text? label = null;
        // Centred under the steppers' values, so the column of settings reads straight down.
        float right = StepperRight + (StepButton * 2f + StepValueWidth - ToggleWidth) * 0.5f;
        var button = UiKit.Button(caption, card, new Vector2(1f, 1f), new Vector2(-right, y), new Vector2(ToggleWidth, StepButton), "", UiKit.Steel, () => write(!read()));
        label = button.Transform.Find("Caption")?.SceneObject.GetComponent<Text>();
        rows.Add(() =>
        {
            if (label is not null)
            {
                label.Content = read() ? "ON" : "OFF";
            }
            if (button.Target is { } image)
            {
                image.Color = read() ? UiKit.Go : UiKit.Steel;
            }
        });
        rows[^1]();
    }

    static void Stepper(Transform card, int row, string caption, Func<string> read, Action<int> step, List<Action> rows)
    {
        float y = FirstRow - row * RowHeight;
        Caption(card, caption, y);
        // The value sits in the gap between the arrows, wide enough for "1920 x 1080" or "UNLIMITED".
        UiKit.Button(caption + " Down", card, new Vector2(1f, 1f), new Vector2(-(StepperRight + StepButton + StepValueWidth), y), new Vector2(StepButton, StepButton), "<", UiKit.Steel, () => step(-1));
        var value = UiKit.Label(caption + " Value", card, new Vector2(1f, 1f), new Vector2(-(StepperRight + StepButton), y - 4f), new Vector2(StepValueWidth, StepButton), "", 40f, UiKit.Paper);
        value.Bold = true;
        UiKit.Button(caption + " Up", card, new Vector2(1f, 1f), new Vector2(-StepperRight, y), new Vector2(StepButton, StepButton), ">", UiKit.Steel, () => step(1));
        rows.Add(() => value.Content = read());
        rows[^1]();
    }

    static void Caption(Transform card, string caption, float y) =>
        UiKit.Label(caption + " Caption", card, new Vector2(0f, 1f), new Vector2(60f, y - 4f), new Vector2(480f, 88f), caption, 46f, UiKit.Paper, TextAlignment.Left).Bold = true;

    static string Percent(float value) => MathF.Round(value * 100f).ToString(CultureInfo.InvariantCulture) + "%";

    static float Tenth(float value, int step) => Math.Clamp(MathF.Round(value * 10f + step) / 10f, 0f, 1f);

    static int IndexOfSize(int width, int height)
    {
        for (int i = 0; i < WindowSizes.Length; i++)
        {
            if (WindowSizes[i] == (width, height))
            {
                return i;
            }
        }
        return 0;
    }

    static int Wrap(int i, int n) => ((i % n) + n) % n;
}

/// <summary>
/// Holds a subscription to something that outlives the scene (here: the settings' change
/// notification) for as long as its object lives: it subscribes when the object is first
/// activated and leaves when the object is destroyed. An object destroyed before it was ever
/// active is told nothing, so a subscription made when it was built would keep it, and everything
/// it refers to, alive for the rest of the session.
/// </summary>
public sealed class Subscription : Component, ICreated, IDestroyed
{
    Action? subscribe, unsubscribe;
    bool created, subscribed;

    public void Bind(Action subscribe, Action unsubscribe)
    {
        this.subscribe = subscribe;
        this.unsubscribe = unsubscribe;
        if (created)
        {
            Subscribe();
        }
    }

    public void OnCreated()
    {
        created = true;
        Subscribe();
    }

    public void OnDestroyed()
    {
        if (subscribed)
        {
            subscribed = false;
            unsubscribe?.Invoke();
        }
    }

    void Subscribe()
    {
        if (!subscribed && subscribe is not null)
        {
            subscribed = true;
            subscribe();
        }
    }
}
