/*
 * Checks which state an animator is in after parameters are set and the world is stepped:
 * triggers, exit times, any-state transitions, combined conditions and the handling of faulty
 * graphs. Setting a parameter only records it, and a transition is taken during a later world
 * step, so the tests set first, step next and then read the state name. The first state added to a
 * layer is where it starts.
 */
using System.Globalization;
using Parapet.Engine.Animation;

namespace Parapet.Engine.Tests.Animation;

public sealed class AnimatorStateMachineTests : AnimatorTestKit
{
    /// <summary>
    /// The chain runs from Idle to Jump to Land and ends there. State names differ from clip names
    /// so that a test can tell which of the two is reported, and Land has no clip at all.
    /// </summary>
    static AnimatorGraph JumpGraph()
    {
        var graph = new AnimatorGraph("Runner").AddTrigger("Jump").AddTrigger("Land");
        var layer = graph.AddLayer("Base");
        var idle = layer.AddState("Idle", Hold("Idle Pose", 0f));
        var jump = layer.AddState("Jump", Hold("Front Flip", 40f));
        var land = layer.AddState("Land", null);
        idle.AddTransition(jump).When("Jump");
        jump.AddTransition(land).When("Land");
        return graph;
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_transition_that_uses_it_and_others_wait()
    {
        var (animator, _) = Model(JumpGraph());
        // "Land" is set first although Idle has no use for it, which shows that a waiting trigger
        // does not block the one that matters.
        animator.SetTrigger("Land");
        animator.SetTrigger("Jump");

        world.Step(Frame);
        Assert.Equal("Jump", animator.CurrentStateName());
        Assert.False(animator.IsTriggerSet("Jump"));
        // Nothing in Idle tests "Land", so it stays set until the jump state takes it.
        Assert.True(animator.IsTriggerSet("Land"));

        // Both triggers were set before the first step, yet Jump and Land are reached in separate
        // steps.
        world.Step(Frame);
        Assert.Equal("Land", animator.CurrentStateName());
        Assert.False(animator.IsTriggerSet("Land"));
    }

    [Fact]
    public void A_reset_trigger_fires_nothing()
    {
        var (animator, _) = Model(JumpGraph());
        animator.SetTrigger("Jump");
        animator.ResetTrigger("Jump");
        // Several frames are run so that a transition that was merely delayed would show as well.
        world.RunFrames(3);
        Assert.Equal("Idle", animator.CurrentStateName());
    }

    [Fact]
    public void A_layer_reports_the_clip_of_its_state()
    {
        var (animator, _) = Model(JumpGraph());
        // The starting state's clip is reported before the world has been stepped.
        Assert.Equal("Idle Pose", animator.CurrentClipName(0));
        animator.SetTrigger("Jump");
        world.Step(Frame);
        Assert.Equal("Front Flip", animator.CurrentClipName(0));
        animator.SetTrigger("Land");
        world.Step(Frame);
        // A state without a clip, and a layer that does not exist, report no clip.
        Assert.Equal("", animator.CurrentClipName(0));
        Assert.Equal("", animator.CurrentClipName(3));
    }

    [Fact]
    public void Exit_times_wait_for_the_clip_and_any_state_transitions_leave_every_state()
    {
        // "Grounded" must start as true, or the any-state transition to Fall would fire at once.
        var graph = new AnimatorGraph("g").AddBool("Grounded", true).AddTrigger("Restart");
        var layer = graph.AddLayer("Base");
        var land = layer.AddState("Land", Swing("Land", 0.5f, 30f));
        var run = layer.AddState("Run", Swing("Run", 1f, 30f, loop: true));
        var fall = layer.AddState("Fall", Hold("Fall", 10f));
        // The exit time is a fraction of the clip's length, so 1 means the whole 0.5 s, or thirty
        // frames.
        land.AddTransition(run).AfterExitTime(1f);
        layer.AddAnyStateTransition(fall).When("Grounded", false);
        // Without AllowSelf this transition could not restart Run while Run is the current state.
        layer.AddAnyStateTransition(run).When("Restart").AllowSelf();
        var (animator, _) = Model(graph);

        // Thirty frames bring the clip just to its end while the state is still Land. The change
        // to Run is checked two frames later.
        world.RunFrames(30);
        Assert.Equal("Land", animator.CurrentStateName());
        world.RunFrames(2);
        Assert.Equal("Run", animator.CurrentStateName());

        // Run is first moved well into its clip, so that the restart shows as a time of one frame,
        // 1/60 of the one-second clip.
        world.RunFrames(30);
        animator.SetTrigger("Restart");
        world.Step(Frame);
        Assert.Equal(Frame, animator.NormalizedTime(), 4);

        animator.SetBool("Grounded", false);
        // "Grounded" stays false for all ten frames, so the transition's condition keeps holding.
        // Re-entering Fall every frame would leave its time near 1/60 instead of 10/60.
        world.RunFrames(10);
        // The any-state transition does not restart the state it leads to over and over.
        Assert.Equal("Fall", animator.CurrentStateName());
        Assert.Equal(10 * Frame, animator.NormalizedTime(), 4);
    }

    /// <summary>
    /// The cases include the edges: 0.5 is not greater than 0.5, and "Roll" alone does not suffice
    /// while "Sliding" is false. Parameters that a case does not mention keep their defaults, under
    /// which no transition fires.
    /// </summary>
    public static TheoryData<string, string> Conditions => new()
    {
        { "int Flip Index = 2", "Flip2" },
        { "int Flip Index = 1", "Idle" },
        { "float Speed = 0.6", "Fast" },
        { "float Speed = 0.5", "Idle" },
        { "float Speed = -1", "Back" },
        { "bool Grounded = false", "Air" },
        { "trigger Roll", "Idle" },
        { "trigger Roll, bool Sliding = true", "Roll" },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void A_transition_fires_only_when_all_its_conditions_hold(string settings, string state)
    {
        var graph = new AnimatorGraph("g").AddInt("Flip Index").AddFloat("Speed").AddBool("Grounded", true)
            .AddBool("Sliding").AddTrigger("Roll");
        var layer = graph.AddLayer("Base");
        var idle = layer.AddState("Idle", null);
        // Each case makes at most one of these transitions possible, so the outcome does not
        // depend on the order in which they are added.
        idle.AddTransition(layer.AddState("Flip2", null)).WhenEqual("Flip Index", 2);
        idle.AddTransition(layer.AddState("Fast", null)).WhenGreater("Speed", 0.5f);
        idle.AddTransition(layer.AddState("Back", null)).WhenLess("Speed", 0f);
        idle.AddTransition(layer.AddState("Air", null)).When("Grounded", false);
        idle.AddTransition(layer.AddState("Roll", null)).When("Roll").When("Sliding", true);
        var (animator, _) = Model(graph);

        foreach (string setting in settings.Split(", "))
        {
            // Only the first space splits, because parameter names contain spaces: "int Flip Index
            // = 2" gives "int" and "Flip Index = 2", and the next line parts the name from the
            // value.
            string[] w = setting.Split(' ', 2);
            string[] nameValue = w[1].Split(" = ");
            switch (w[0])
            {
                case "int": animator.SetInteger(nameValue[0], int.Parse(nameValue[1], CultureInfo.InvariantCulture)); break;
                case "float": animator.SetFloat(nameValue[0], float.Parse(nameValue[1], System.Globalization.CultureInfo.InvariantCulture)); break;
                case "bool": animator.SetBool(nameValue[0], bool.Parse(nameValue[1])); break;
                // A trigger has no " = " part, so its array holds the name alone and index 1 must
                // not be read.
                default: animator.SetTrigger(nameValue[0]); break;
            }
        }

        world.Step(Frame);
        Assert.Equal(state, animator.CurrentStateName());
    }

    [Fact]
    public void Faults_in_a_graph_or_in_parameter_use_are_logged_once_and_refused()
    {
        using var log = new LogCapture();
        var graph = new AnimatorGraph("Runner").AddTrigger("Jump").AddBool("Grounded");
        var layer = graph.AddLayer("Base");
        var idle = layer.AddState("Idle", null);
        var jump = layer.AddState("Jump", null);
        // Three different faults follow: a parameter that was never added, a numeric test on a
        // Bool, and a transition with nothing to wait for.
        idle.AddTransition(jump).When("Jmp");
        idle.AddTransition(jump).WhenGreater("Grounded", 1f);
        idle.AddTransition(jump);
        var (animator, _) = Model(graph);

        // The errors are already logged before the first step, in the order in which the
        // transitions were added.
        Assert.Equal(
            [
                "Animator graph 'Runner': transition from state 'Idle' to 'Jump' in layer 'Base' uses unknown parameter 'Jmp'; it is left out.",
                "Animator graph 'Runner': transition from state 'Idle' to 'Jump' in layer 'Base' tests Bool parameter 'Grounded' with Greater; it is left out.",
                "Animator graph 'Runner': transition from state 'Idle' to 'Jump' in layer 'Base' has neither conditions nor an exit time; it is left out.",
            ],
            log.Messages(LogLevel.Error));

        // The misuse is repeated three times, and each kind must still give a single warning.
        for (int i = 0; i < 3; i++)
        {
            animator.SetBool("Sliding", true);
            animator.SetInteger("Grounded", 1);
        }
        // These steps show that the faulty transitions were really dropped, since the one without
        // conditions could otherwise leave Idle at once.
        world.RunFrames(2);
        Assert.Equal(
            [
                "Model (Animator): parameter \"Sliding\" does not exist.",
                "Model (Animator): parameter \"Grounded\" is a Bool, not a Int.",
            ],
            log.Messages(LogLevel.Warning));
        // The integer 1 is refused for a Bool and not converted to true.
        Assert.False(animator.GetBool("Grounded"));
        Assert.Equal("Idle", animator.CurrentStateName());
    }
}
