/*
 * Covers the desktop settings from store to screen: saving across a restart, falling back from bad
 * values, the two resets, the ghost switch, and the effect on sound, camera and frame rate. Tests
 * of storage build bare worlds over a shared folder or store and load the settings in a second
 * world. Tests of the panel and of applied effects use DesktopFixture, which builds the level's
 * screens, and press buttons by invoking them directly.
 */
using Parapet.Engine;
using Parapet.Engine.Audio;

namespace Parapet.Game.Tests.Desktop;

public sealed class DesktopSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets an empty folder of its own.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("parapet-settings-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Each value is within its setting's limits and differs from its default (for example volume
    /// 0.3 against 1). A value equal to the default would hide a setting that was lost or wrongly
    /// reset.
    /// </summary>
    static void ChangeEverything(DesktopSettings s)
    {
        s.SetFullscreen(true);
        s.SetWindowSize(1280, 720);
        s.SetFrameRateCap(0);
        s.SetMasterVolume(0.3f);
        s.SetEffectsVolume(0.6f);
        s.SetMouseSensitivity(2f);
        s.SetFovOffset(-10f);
        s.SetHeadBob(false);
        s.SetSpeedFov(false);
        s.SetPauseOnFocusLoss(false);
    }

    [Fact]
    public void Every_setting_survives_a_restart_apart_from_the_progress_record()
    {
        // The first world is disposed before the folder is opened again, so the second has to get
        // its values from what was stored.
        using (var before = new World())
        {
            before.Store = KeyValueStore.Open(folder);
            SaveDataManager.SaveData.coins = 77;
            SaveDataManager.Save();
            ChangeEverything(DesktopSettings.For(before));
        }

        using var after = new World { Store = KeyValueStore.Open(folder) };
        var s = DesktopSettings.For(after);
        Assert.True(s.Fullscreen);
        Assert.Equal((1280, 720), (s.WindowWidth, s.WindowHeight));
        Assert.Equal(0, s.FrameRateCap);
        Assert.Equal((0.3f, 0.6f, 2f, -10f), (s.MasterVolume, s.EffectsVolume, s.MouseSensitivity, s.FovOffset));
        Assert.False(s.HeadBob || s.SpeedFov || s.PauseOnFocusLoss);
        Assert.DoesNotContain("Settings", after.Store.GetString(SaveDataManager.StoreKey));
    }

    [Theory]
    [InlineData(DesktopSettings.MasterVolumeKey, "loud")]
    [InlineData(DesktopSettings.MasterVolumeKey, 7f)]
    [InlineData(DesktopSettings.FrameRateCapKey, 75)]
    [InlineData(DesktopSettings.WindowWidthKey, -5)]
    [InlineData(DesktopSettings.HeadBobKey, 2)]
    [InlineData(DesktopSettings.MouseSensitivityKey, -1f)]
    public void A_value_that_cannot_be_read_falls_back_alone_with_a_log_line(string key, object bad)
    {
        // One store serves both worlds: the first fills it with good values, one of them is then
        // damaged, and the second world loads the result.
        var store = KeyValueStore.InMemory();
        using (var first = new World { Store = store })
        {
            ChangeEverything(DesktopSettings.For(first));
        }
        store.SetString(SaveDataManager.StoreKey, "{\"levelsCompleted\":4,\"coins\":12}");
        // The value is stored in the kind it arrives as, so the cases cover both a wrong kind
        // ("loud" for a volume) and a right kind out of range (7 for a volume).
        switch (bad)
        {
            case string text: store.SetString(key, text); break;
            case int i: store.SetInt(key, i); break;
            case float f: store.SetFloat(key, f); break;
        }
        string record = store.GetString(SaveDataManager.StoreKey);

        using var log = new LogCapture();
        using var world = new World { Store = store };
        var s = DesktopSettings.For(world);

        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains(key, StringComparison.Ordinal));
        // These come from a world that was not given the damaged store.
        var defaults = DesktopSettings.For(new World());
        (object Value, object Changed, object Default)[] all =
        [
            (s.Fullscreen, true, defaults.Fullscreen),
            (s.WindowWidth, 1280, defaults.WindowWidth),
            (s.FrameRateCap, 0, defaults.FrameRateCap),
            (s.MasterVolume, 0.3f, defaults.MasterVolume),
            (s.MouseSensitivity, 2f, defaults.MouseSensitivity),
            (s.HeadBob, false, defaults.HeadBob),
        ];
        // Matched to the rows above by index, so both lists must keep the same order.
        string[] keys = [DesktopSettings.FullscreenKey, DesktopSettings.WindowWidthKey, DesktopSettings.FrameRateCapKey,
            DesktopSettings.MasterVolumeKey, DesktopSettings.MouseSensitivityKey, DesktopSettings.HeadBobKey];
        for (int i = 0; i < all.Length; i++)
        {
            // With the master volume stored as 7, only its row expects the default of 1; the frame
            // rate cap must still read 0 and the sensitivity 2.
            Assert.Equal(keys[i] == key ? all[i].Default : all[i].Changed, all[i].Value);
        }
        Assert.Equal(record, store.GetString(SaveDataManager.StoreKey));
    }

    [Fact]
    public void Reset_settings_restores_the_defaults_and_leaves_the_progress()
    {
        using var f = new DesktopFixture();
        SaveDataManager.SaveData.coins = 40;
        var s = DesktopSettings.For(f.World);
        ChangeEverything(s);
        s.Reset();
        Assert.False(s.Fullscreen);
        Assert.Equal(1f, s.MasterVolume);
        Assert.True(s.PauseOnFocusLoss);
        // The coins live in the progress record, which a reset of the settings must not touch.
        Assert.Equal(40, SaveDataManager.SaveData.coins);
    }

    [Fact]
    public void Reset_progress_asks_first_then_gives_the_new_player_record_and_keeps_the_old_one_aside()
    {
        using var f = new DesktopFixture();
        var save = SaveDataManager.SaveData;
        save.coins = 900;
        save.levelsCompleted = 7;
        DesktopSettings.For(f.World).SetMasterVolume(0.5f);
        f.Run();
        // The pause menu is never opened here, so the search must include inactive objects. It
        // also finds the confirm button before its panel is shown.
        var buttons = f.World.Scenes.Active.Roots.SelectMany(r => r.GetComponentsInChildren<Parapet.Engine.UI.Button>(includeInactive: true)).ToList();
        buttons.Single(b => b.Name == DesktopSettingsPanel.ResetProgressButton).Invoke();
        Assert.Equal(900, SaveDataManager.SaveData.coins); // only the question so far
        var confirm = f.World.Scenes.Active.Roots.SelectMany(r => r.GetComponentsInChildren<Parapet.Engine.UI.UIRect>(includeInactive: true))
            .Single(r => r.Name == DesktopSettingsPanel.ConfirmPanelName);
        Assert.True(confirm.SceneObject.ActiveSelf);

        buttons.Single(b => b.Name == DesktopSettingsPanel.ConfirmButton).Invoke();

        // Read again, not through save, so the check holds even if the reset puts a new object in
        // place of the old one.
        var fresh = SaveDataManager.SaveData;
        Assert.Equal(0, fresh.coins);
        Assert.Equal(0, fresh.levelsCompleted);
        // Comparing the whole stored text with that of a new record covers every written field,
        // not just the two above.
        Assert.Equal(RecordJsonOf(new SaveData()), f.World.Store.GetString(SaveDataManager.StoreKey));
        Assert.Contains("\"coins\":900", f.World.Store.GetString(DesktopSettingsPanel.KeptRecordKey));
        // The volume set before the reset must remain: progress and settings are reset separately.
        Assert.Equal(0.5f, DesktopSettings.For(f.World).MasterVolume);
    }

    [Fact]
    public void The_ghost_row_turns_the_best_run_ghost_off_and_on_and_shows_its_state()
    {
        using var f = new DesktopFixture();
        f.Run();
        var toggle = f.World.Scenes.Active.Roots.SelectMany(r => r.GetComponentsInChildren<Parapet.Engine.UI.Button>(includeInactive: true))
            .Single(b => b.Name == DesktopSettingsPanel.GhostToggle);
        // The caption is looked up on each call, so it shows the text as it is after the latest
        // press.
        string Shown() => toggle.Transform.Find("Caption")!.SceneObject.GetComponent<Parapet.Engine.UI.Text>()!.Content;
        // Nothing has been stored for the ghost by this test yet, so this checks that it is on by
        // default.
        Assert.True(RunGhost.IsWanted(f.World.Store));
        Assert.Equal("ON", Shown());

        toggle.Invoke();
        Assert.False(RunGhost.IsWanted(f.World.Store));
        // The fallback of 1 matters: a missing key would read as 1, so 0 shows that the choice was
        // really written.
        Assert.Equal(0, f.World.Store.GetInt(RunGhost.SettingKey, 1));
        Assert.Equal("OFF", Shown());

        toggle.Invoke();
        Assert.True(RunGhost.IsWanted(f.World.Store));
        Assert.Equal("ON", Shown());
    }

    static string RecordJsonOf(SaveData record) => RecordJson.Write(record)!;

    [Fact]
    public void The_sound_levels_reach_the_mix_and_the_comfort_switches_the_camera()
    {
        using var f = new DesktopFixture();
        var s = DesktopSettings.For(f.World);
        s.SetMasterVolume(0.4f);
        s.SetEffectsVolume(0.2f);
        s.SetFovOffset(10f);
        s.SetSpeedFov(false);
        s.SetFrameRateCap(120);
        // No frame is run between the setters and these checks, so each setter must take effect at
        // once.
        Assert.Equal(0.4f, f.World.Audio.OutputGain);
        Assert.Equal(0.2f, f.World.Audio.EffectsGain);
        var view = CameraController.Instance!;
        // Switching the speed effect off closes the range between the two angles, so speed has
        // nothing left to widen.
        Assert.Equal(view.speedMinFOV, view.speedMaxFOV);
        var camera = view.GetComponent<Parapet.Engine.Rendering.Camera>()!;
        Assert.Equal(10f, camera.FieldOfViewOffset);
        // Landscape windows keep the level's angle across rather than up.
        Assert.Equal(DesktopSettingsApplier.WideAspect, camera.WideAspect);
        Assert.Equal(120, f.World.Clock.TargetFrameRate);
        s.SetSpeedFov(true);
        // Switching it on again must bring the range back, so the level's own maximum must not be
        // lost while it is off.
        Assert.True(view.speedMaxFOV > view.speedMinFOV);
    }
}
