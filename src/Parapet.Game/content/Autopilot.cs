using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.Rendering;
using Parapet.Engine.UI;

/// <summary>What the autopilot tries to do.</summary>
public enum AutopilotGoal
{
    /// <summary>Follow the level's route to the finish.</summary>
    Finish,

    /// <summary>Lose the run: turn hard off the course into the death zone below, or, on a level with a chaser, keep to one side until it catches the runner.</summary>
    DeathZone,
}

/// <summary>
/// A bot that plays like a person: it clicks Play, the tutorial panel's start and a hint's close
/// button through the pointer and the UI's hit test, answers the service screens (accepts the
/// consent panel, watches an ad to its end and closes it), and steers by dragging the pointer sideways,
/// so the runner reads it through the same input provider as a mouse. It follows the level's
/// route by looking a few units ahead along it. It survives level loads: after a result it goes
/// on to the next level (or retries a lost one), so it plays the levels one after another.
/// </summary>
public sealed partial class Autopilot : Component, ICreated, IFrameUpdate, IDestroyed
{
    public const string PlayButton = "Play";
    public const string TutorialStartButton = "TutorialStart";
    public const string HintCloseButton = "HintClose";
    public const string NextLevelButton = "NextLevel";
    public const string RetryButton = "Retry";

    /// <summary>Real seconds the bot looks at a result screen before it goes on.</summary>
    public const float ResultPause = 1.5f;

    /// <summary>How far ahead along the route the bot aims by default, in units.</summary>
    public const float DefaultLookAhead = 7f;

    /// <summary>The largest turn the bot drags for in one frame, degrees.</summary>
    public const float MaxTurnPerFrame = 4f;

    /// <summary>Share of the heading error corrected per frame by default.</summary>
    public const float DefaultTurnGain = 0.35f;

    /// <summary>Frames between two clicks, so each click is its own press and release.</summary>
    const int ClickSpacing = 3;

    readonly List<Button> buttons = [];
    // The scanned buttons by name, each list in scan order: the bot looks a button up every frame of a run.
    readonly Dictionary<string, List<Button>> buttonsByName = [];
    // The scanned scenes' shop panels, shown or not: the bot asks whether one is open every frame on the main screen.
    readonly List<SceneObject> shopPanels = [];
    ScriptedInput? input;
    Scene? scannedScene;
    int framesSinceClick = ClickSpacing;
    Vector2 pointer;
    bool? lastResult;
    float resultAt;
    readonly Action<bool> onResults;

    public Autopilot() => onResults = win =>
    {
        lastResult = win;
        resultAt = Time.UnscaledTime;
    };

    public AutopilotGoal Goal { get; set; } = AutopilotGoal.Finish;

    /// <summary>How far ahead along the route the bot aims, in units.</summary>
    public float LookAhead { get; set; } = DefaultLookAhead;

    /// <summary>Share of the heading error the bot corrects per frame.</summary>
    public float TurnGain { get; set; } = DefaultTurnGain;

    /// <summary>With a hand, the bot steers as that hand does (a careless player, random drags); null steers cleanly.</summary>
    public ISteeringHand? Hand { get; set; }

    /// <summary>Buttons the bot has clicked, by name, in order (for logs and tests).</summary>
    public List<string> Clicks { get; } = [];

    /// <summary>Puts a bot on its own object that survives level loads, driving the world's input.</summary>
    public static Autopilot Attach(World world, AutopilotGoal goal = AutopilotGoal.Finish)
    {
        var host = new SceneObject(world, "Autopilot");
        var bot = host.AddComponent<Autopilot>();
        bot.Goal = goal;
        host.SurvivesSceneLoads = true;
        return bot;
    }

    public void OnCreated()
    {
        input = ScriptedInput.Attach(World);
        GameEvents.OnResults += onResults;
    }

    public void OnDestroyed() => GameEvents.OnResults -= onResults;

    public void OnFrame()
    {
        if (input is null)
        {
            return;
        }
        if (!ReferenceEquals(scannedScene, World.Scenes.Active))
        {
            ScanButtons();
            lastResult = null;
            ResetMeta();
        }
        framesSinceClick++;
        // A service screen over the game (consent, an ad) is answered first, as a player would.
        if (ServicePrompts.TryGetPending(World, out var prompt))
        {
            TryClick(prompt);
            return;
        }
        var player = PlayerController.Instance;
        if (player is null || !player.IsAlive)
        {
            return;
        }
        if (GameManager.gameState == GameState.Running)
        {
            // A revive resumes the run: the result it came from is over.
            lastResult = null;
            if (TryClick(HintCloseButton))
            {
                return;
            }
            Steer(player);
            return;
        }
        // Paused: before the run (main screen, tutorial panel) or after its result.
        if (input.PointerIsHeld)
        {
            input.ReleasePointer();
            framesSinceClick = 0;
            return;
        }
        if (lastResult is bool won)
        {
            if (TakeReward(won))
            {
                return;
            }
            // After a look at the result screen, on to the next level, or the same one again.
            if (Time.UnscaledTime - resultAt >= ResultPause)
            {
                TryClick(won ? NextLevelButton : RetryButton);
            }
            return;
        }
        if (ServicePrompts.IsConsentQuestionComing(World))
        {
            // On a first start the consent question comes in a moment; answer it before running.
            return;
        }
        if (Shop())
        {
            return;
        }
        if (!TryClick(TutorialStartButton))
        {
            TryClick(PlayButton);
        }
    }

    void ScanButtons()
    {
        scannedScene = World.Scenes.Active;
        buttons.Clear();
        foreach (var root in scannedScene.Roots)
        {
            root.GetComponentsInChildren(buttons, includeInactive: true);
        }
        foreach (var root in World.Scenes.Survivors.Roots)
        {
            root.GetComponentsInChildren(buttons, includeInactive: true);
        }
        shopPanels.Clear();
        foreach (var root in scannedScene.Roots)
        {
            CollectNamed(root, ShopScreen.PanelName, shopPanels);
        }
        foreach (var root in World.Scenes.Survivors.Roots)
        {
            CollectNamed(root, ShopScreen.PanelName, shopPanels);
        }
        buttonsByName.Clear();
        foreach (var button in buttons)
        {
            if (!buttonsByName.TryGetValue(button.Name, out var named))
            {
                buttonsByName[button.Name] = named = [];
            }
            named.Add(button);
        }
    }

    static void CollectNamed(SceneObject o, string name, List<SceneObject> found)
    {
        if (o.Name == name)
        {
            found.Add(o);
        }
        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            CollectNamed(o.Transform.GetChild(i).SceneObject, name, found);
        }
    }

    /// <summary>
    /// Clicks the named button if a player could click it now: shown, interactable and on top.
    /// True while such a button is there, also in the frames spent lifting the steering finger
    /// and waiting between clicks, so the bot does nothing else meanwhile.
    /// </summary>
    bool TryClick(string name) => TryClickAt(ClickableButton(name), name);

    /// <summary>Clicks <paramref name="button"/> if a player could now; with none, only lifts the steering finger.</summary>
    void TryClick(Button? button)
    {
        Vector2? centre = null;
        if (button is not null && button.IsActiveAndEnabled && button.GetComponent<UIRect>() is { } rect)
        {
            var ui = UISystem.For(World);
            ui.Refresh();
            if (ReferenceEquals(ui.ClickTargetAt(rect.ScreenRect.Center), button.SceneObject))
            {
                centre = rect.ScreenRect.Center;
            }
        }
        if (centre is null && input!.PointerIsHeld)
        {
            input.ReleasePointer();
            framesSinceClick = 0;
            return;
        }
        TryClickAt(centre, button?.Name ?? "");
    }

    bool TryClickAt(Vector2? target, string name)
    {
        if (target is not { } centre)
        {
            return false;
        }
        if (input!.PointerIsHeld)
        {
            // Lift the steering finger first; the click comes in a later frame.
            input.ReleasePointer();
            framesSinceClick = 0;
            return true;
        }
        if (framesSinceClick < ClickSpacing)
        {
            return true;
        }
        input.Click(centre);
        Clicks.Add(name);
        framesSinceClick = 0;
        return true;
    }

    /// <summary>The screen centre of the named button if a click there would reach it, else null.</summary>
    Vector2? ClickableButton(string name)
    {
        if (!buttonsByName.TryGetValue(name, out var named))
        {
            return null;
        }
        UISystem? ui = null;
        foreach (var button in named)
        {
            if (button.Name != name || !button.IsAlive || !button.IsActiveAndEnabled || button.GetComponent<UIRect>() is not { } rect)
            {
                continue;
            }
            if (ui is null)
            {
                ui = UISystem.For(World);
                ui.Refresh();
            }
            var centre = rect.ScreenRect.Center;
            if (ReferenceEquals(ui.ClickTargetAt(centre), button.SceneObject))
            {
                return centre;
            }
        }
        return null;
    }

    void Steer(PlayerController player)
    {
        float sensitivity = GameSettings.Instance is null ? LevelTuning.Defaults.Sensitivity : GameSettings.Sensitivity;
        var position = player.Transform.Position;
        var moves = LevelInfo.Current?.Level?.Moves;
        float desired = Goal == AutopilotGoal.Finish
            ? AutopilotMoves.WallLaunchHeading(player, moves) ?? HeadingAlongRoute(position, LookAhead)
            : moves is { Chasers.Count: > 0 } ? AutopilotMoves.DawdleHeading(position, moves) : DeathZoneHeading(position);
        if (Hand is not null)
        {
            desired = Hand.React(desired, Time.UnscaledDeltaTime);
        }
        float current = Yaw(player.cameraForward);
        float error = Space.SignedDegrees(desired - current);
        float turn = Math.Clamp(error * TurnGain, -MaxTurnPerFrame, MaxTurnPerFrame);
        if (Hand is not null)
        {
            turn = Hand.Drag(turn, Time.UnscaledDeltaTime);
        }

        // The runner turns by (drag in screen heights) x sensitivity degrees per frame.
        float height = Math.Max(1, Screen.Height);
        float dx = turn / sensitivity * height;
        if (!input!.PointerIsHeld)
        {
            // Place the finger on free screen space; the press frame itself turns nothing.
            pointer = FreeSpot();
            input.PressPointer(pointer);
            return;
        }
        if (pointer.X + dx < 0f || pointer.X + dx > Math.Max(1, Screen.Width))
        {
            // At the screen's edge: lift the finger, and put it down again next frame. Moving a
            // held finger back to the middle would read as one long drag the other way.
            input.ReleasePointer();
            return;
        }
        pointer.X += dx;
        input.MovePointer(pointer);
    }

    Vector2 FreeSpot()
    {
        var ui = UISystem.For(World);
        ui.Refresh();
        float w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        for (int i = 0; i < 5; i++)
        {
            var spot = new Vector2(w * 0.5f, h * (0.3f + i * 0.1f));
            if (ui.ClickTargetAt(spot) is null)
            {
                return spot;
            }
        }
        return new Vector2(w * 0.5f, h * 0.5f);
    }

    /// <summary>The heading (degrees, 0 = +Z, positive to the right) to the point <paramref name="lookAhead"/> further along the route.</summary>
    static float HeadingAlongRoute(Vector3 position, float lookAhead)
    {
        var route = LevelInfo.Current?.Level?.Route;
        if (route is null || route.Count == 0)
        {
            return Finish.Instance is { } finish ? Yaw(finish.Transform.Position - position) : 0f;
        }
        var target = PointAhead(route, position, lookAhead);
        return Yaw(target - position);
    }

    /// <summary>Turns as far as the view allows, towards the side with no parapet soonest: off the roof.</summary>
    static float DeathZoneHeading(Vector3 position) => position.X >= 0f ? 80f : -80f;

    /// <summary>The point <paramref name="ahead"/> units along the route past the route's point nearest to <paramref name="position"/> (on the ground plane).</summary>
    public static Vector3 PointAhead(IReadOnlyList<Vector3> route, Vector3 position, float ahead)
    {
        if (route.Count == 1)
        {
            return route[0];
        }
        var nearest = new NearestOnRoute(route, new Vector2(position.X, position.Z));
        int bestSegment = RouteSegments.Of(route).Nearest(nearest.Point, ref nearest);
        float bestT = nearest.Foot(bestSegment);
        float left = ahead;
        var from = Vector3.Lerp(route[bestSegment], route[bestSegment + 1], bestT);
        for (int i = bestSegment; i < route.Count - 1; i++)
        {
            var to = route[i + 1];
            float length = Flat(to - from).Length();
            if (length >= left)
            {
                return Vector3.Lerp(from, to, left / length);
            }
            left -= length;
            from = to;
        }
        // Past the end: keep going the way the last leg points.
        var last = route[^1];
        var dir = Flat(route[^1] - route[^2]);
        return dir.LengthSquared() > 1e-6f ? last + Vector3.Normalize(dir) * left : last;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>The distance from a point to a leg of the route, and where along the leg its foot is.</summary>
    readonly struct NearestOnRoute(IReadOnlyList<Vector3> route, Vector2 point) : ISegmentDistance
    {
        public Vector2 Point => point;

        public float Of(int index)
        {
            float t = Foot(index);
            var a = new Vector2(route[index].X, route[index].Z);
            var ab = new Vector2(route[index + 1].X, route[index + 1].Z) - a;
            return Vector2.DistanceSquared(point, a + ab * t);
        }

        /// <summary>How far along leg <paramref name="index"/> (0 to 1) the point's foot is.</summary>
        public float Foot(int index)
        {
            var a = new Vector2(route[index].X, route[index].Z);
            var ab = new Vector2(route[index + 1].X, route[index + 1].Z) - a;
            return ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(point - a, ab) / ab.LengthSquared(), 0f, 1f);
        }
    }

    static float Yaw(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * Space.RadToDeg;
}
