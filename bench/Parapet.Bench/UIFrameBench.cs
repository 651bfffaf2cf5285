/*
 * Measures the cost of one UI frame over a fixed set of screens built in code. Setup creates the
 * world, a 540 by 960 screen without a window, scripted input and the element tree, then runs one
 * frame and refuses to go on if the tree or its draw list is too small. Each measured frame then
 * reads the input, runs the UI's input step and refreshes the draw list, reusing the world, input
 * and UI objects that Setup stored. The builder helpers share one running count, passed by
 * reference, which ends up as the element total.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Parapet.Engine;
using Parapet.Engine.Rendering;
using Parapet.Engine.UI;

namespace Parapet.Bench;

/// <summary>
/// One UI frame of a level's screens (about 60 elements: four panels in groups, the main screen's
/// buttons, labels, level bar and coin counter): the input step (input read, layout, hit tests of
/// a held pointer) and the layout and draw list the renderer asks for. The goal is no allocation.
/// </summary>
[MemoryDiagnoser]
public class UIFrameBench
{
    private World world = null!;
    private InputModel input = null!;
    private UISystem ui = null!;

    /// <summary>
    /// Filled by Setup from the builders' count, canvas included; 0 until then.
    /// </summary>
    public int ElementCount { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        Screen.SetSize(world, 540, 960, hasWindow: false);
        var script = ScriptedInput.Attach(world);
        input = InputModel.For(world);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        ElementCount = BuildScreens(canvas.Transform);
        ui = UISystem.For(world);
        // A finger held on the play button: every frame hit-tests it.
        script.PressPointer(new Vector2(270f, 240f));
        // Fills the draw list that the check below reads, and keeps the first layout out of the
        // measured runs.
        Frame();
        // The tree holds exactly 60 elements, so dropping even one from BuildScreens makes Setup
        // throw.
        if (ElementCount < 60 || ui.DrawItems.Length < 50)
        {
            throw new InvalidOperationException($"{ElementCount} elements, {ui.DrawItems.Length} drawn; the benchmark must lay out and draw the whole main screen.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public int Frame()
    {
        input.Read();
        ((IInputSystem)ui).InputStep();
        // Comes last so that the draw list reflects this frame's input step; returning its length
        // gives the benchmark a result that depends on the work.
        ui.Refresh();
        return ui.DrawItems.Length;
    }

    private static int BuildScreens(Transform canvas)
    {
        // Starts at 1 for the canvas itself, which the caller has already made.
        int count = 1;
        var main = Panel("Main", canvas, 1f, ref count);
        Panel("Game", canvas, 0f, ref count);
        Panel("Fail", canvas, 0f, ref count);
        Panel("Win", canvas, 0f, ref count);

        Label("Title", main, new Vector2(0.5f, 1f), new Vector2(0f, -300f), "<b>PARAPET</b>", ref count);
        Label("Level", main, new Vector2(0.5f, 1f), new Vector2(0f, -450f), "Level <color=#FFD400>7</color>", ref count);
        var bar = Box("LevelBar", main, new Vector2(0.5f, 1f), new Vector2(0f, -550f), new Vector2(700f, 60f), ref count);
        for (int i = 0; i < 5; i++)
        {
            // Cells start 136 apart and are 120 wide, leaving gaps of 16: offsets 20, 156, 292,
            // 428 and 564.
            var cell = Box($"Bar{i}", bar, new Vector2(0f, 0.5f), new Vector2(20f + i * 136f, 0f), new Vector2(120f, 40f), ref count);
            var image = cell.SceneObject.GetComponent<Image>()!;
            image.FillMethod = FillMethod.Horizontal;
            // The first two cells are full and the other three partly filled, so both cases are
            // laid out.
            image.FillAmount = i < 2 ? 1f : 0.3f;
        }
        var coins = Box("Coins", main, new Vector2(1f, 1f), new Vector2(-200f, -100f), new Vector2(300f, 90f), ref count);
        Label("CoinsText", coins, new Vector2(0.5f), Vector2.Zero, "1,234", ref count);
        Button("Play", main, new Vector2(0.5f, 0f), new Vector2(0f, 480f), "TAP TO PLAY", ref count);
        Button("Skins", main, new Vector2(0f, 0f), new Vector2(200f, 200f), "Skins", ref count);
        Button("Upgrades", main, new Vector2(1f, 0f), new Vector2(-200f, 200f), "Upgrades", ref count);
        Button("Sounds", main, new Vector2(0f, 1f), new Vector2(120f, -100f), "", ref count);
        Button("Vibrations", main, new Vector2(0f, 1f), new Vector2(280f, -100f), "", ref count);
        Button("Privacy", main, new Vector2(0f, 1f), new Vector2(440f, -100f), "", ref count);
        var upgrades = Box("UpgradePanel", main, new Vector2(0.5f), new Vector2(0f, -100f), new Vector2(900f, 500f), ref count);
        for (int i = 0; i < 2; i++)
        {
            var row = Box($"Upgrade{i}", upgrades, new Vector2(0.5f, 1f), new Vector2(0f, -120f - i * 220f), new Vector2(820f, 180f), ref count);
            Label("Name", row, new Vector2(0f, 0.5f), new Vector2(200f, 0f), i == 0 ? "Speed" : "Jump", ref count);
            Label("Level", row, new Vector2(0.5f), Vector2.Zero, "<size=40>Lv</size> 3", ref count);
            Button("Buy", row, new Vector2(1f, 0.5f), new Vector2(-160f, 0f), "<b>250</b>", ref count);
        }
        var ring = Box("SaveMeRing", main, new Vector2(0.5f), new Vector2(0f, 400f), new Vector2(200f, 200f), ref count);
        var fill = ring.SceneObject.GetComponent<Image>()!;
        fill.FillMethod = FillMethod.Radial;
        fill.FillAmount = 0.6f;
        for (int i = 0; i < 24; i++)
        {
            // Anchors run from 0 to 23/24 of the width, spreading the boxes in a row. These 24
            // bring the count from 36 to 60.
            Box($"Decor{i}", main, new Vector2(i / 24f, 0.1f), Vector2.Zero, new Vector2(40f, 40f), ref count);
        }
        return count;
    }

    private static Transform Panel(string name, Transform parent, float alpha, ref int count)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UIRect>().Stretch();
        o.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.2f);
        var group = o.AddComponent<CanvasGroup>();
        group.Alpha = alpha;
        // A panel with alpha 0 neither reacts nor blocks, so the three hidden ones stretched over
        // the same canvas leave the held pointer to Main.
        group.Interactable = group.BlocksInput = alpha > 0f;
        count++;
        return o.Transform;
    }

    /// <summary>
    /// The Image added here is what callers fetch with GetComponent to set a fill, so it must stay.
    /// </summary>
    private static Transform Box(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, ref int count)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UIRect>().Place(anchor, position, size);
        o.AddComponent<Image>();
        count++;
        return o.Transform;
    }

    private static void Label(string name, Transform parent, Vector2 anchor, Vector2 position, string text, ref int count)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UIRect>().Place(anchor, position, new Vector2(400f, 80f));
        o.AddComponent<Text>().Content = text;
        count++;
    }

    private static void Button(string name, Transform parent, Vector2 anchor, Vector2 position, string label, ref int count)
    {
        var o = Box(name, parent, anchor, position, new Vector2(300f, 120f), ref count);
        o.SceneObject.AddComponent<Parapet.Engine.UI.Button>().AddListener(static () => { });
        // An empty label adds no text child: such a button counts as one element, a labelled one
        // as two.
        if (label.Length > 0)
        {
            Label("Label", o, new Vector2(0.5f), Vector2.Zero, label, ref count);
        }
    }
}
