/*
 * Drives `Animator` through small controllers built in code and checks which state plays, when
 * clip events fire and how parameters, triggers, layers and speeds act. `Make` puts an
 * `EventProbe` and an animator on one object; each case then sets parameters, lets the fixture run
 * frames or seconds at 60 frames per second, and reads layer info and the probe's call log. The
 * expected numbers follow from clip lengths and that frame step, so changing a length or a wait
 * means recomputing both sides. Two cases leave the frame loop: the refusal case only builds and
 * seals graphs, and the allocation case calls `Advance` itself.
 */
using LaneBrawler.Engine.Animation;
using LaneBrawler.Engine.Tests.Core;

namespace LaneBrawler.Engine.Tests.Animation;

/// <summary>Receives clip events the way the game's model relays do: private and public parameterless operations.</summary>
internal class EventProbe : Component
{
    /// <summary>
    /// Filled in call order; the frame number lets a case work out how far into a clip an event
    /// came.
    /// </summary>
    public readonly List<(string name, int frame)> Calls = new();
    /// <summary>
    /// No code here calls it: the animator reaches it by the name keyed in the controller, so
    /// renaming it means changing the event strings too.
    /// </summary>
    private void RightPunchAnim() => Calls.Add((nameof(RightPunchAnim), Time.FrameCount));
    public void Step() => Calls.Add((nameof(Step), Time.FrameCount));
    protected void HammerAnimHit() => Calls.Add((nameof(HammerAnimHit), Time.FrameCount));
}

/// <summary>
/// Adds nothing of its own, so an event it receives must have been found on the base class.
/// </summary>
internal sealed class DerivedProbe : EventProbe { }

/// <summary>
/// Stands between healthy receivers to show that one failing handler does not stop the others.
/// </summary>
internal sealed class ThrowingProbe : Component
{
    public int Count;
    public void Step()
    {
        // Counted before the throw, so the count proves that the call arrived although it fails.
        Count++;
        throw new InvalidOperationException("boom");
    }
}

public class AnimatorTests
{
    /// <summary>
    /// Seconds per step where a case advances the animator by hand.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Both components sit on the same object, because events go to the components beside the
    /// animator. The setup callback must run inside the fixture's constructor: the two variables
    /// are read right after it.
    /// </summary>
    private static (EngineFixture f, Animator anim, EventProbe probe) Make(AnimatorController controller)
    {
        Animator? anim = null;
        EventProbe? probe = null;
        var f = new EngineFixture(s =>
        {
            var o = s.Create("model");
            probe = o.AddComponent<EventProbe>();
            anim = o.AddComponent<Animator>();
            anim.Controller = controller;
        });
        return (f, anim!, probe!);
    }

    /// <summary>
    /// The event is keyed as a share of the clip: 0.5 of 0.5 s is 0.25 s after the punch starts.
    /// </summary>
    private static AnimatorController Punching() => new AnimatorController("fighter")
        .Layer(0)
            .State("idle", 1f, loop: true)
            .State("punch", 0.5f).Event(0.5f, "RightPunchAnim").Then("idle", blend: 0.1f)
            .Transition(AnimatorController.AnyState, "punch", blend: 0.05f).WhenTrigger("Punch");

    [Fact]
    public void Trigger_starts_the_state_and_its_event_fires_once_at_the_keyed_time()
    {
        var (f, anim, probe) = Make(Punching());
        f.Frames(3);
        Assert.True(anim.IsInState(0, "idle"));

        anim.SetTrigger("Punch");
        // The trigger is taken on the next frame, so that one counts as the punch's first.
        int start = f.World.Time.FrameCount + 1;
        f.Frames(1);
        Assert.True(anim.IsInState(0, "punch"));
        // Taking the transition consumes the trigger.
        Assert.False(anim.IsTriggerSet("Punch"));
        var info = anim.GetLayerInfo(0);
        Assert.Equal("idle", info.PreviousStateName);
        // The 0.05 s blend lasts about three frames, so it is still running after one.
        Assert.True(info.IsBlending);

        // With the frame already run this reaches about 0.22 s, short of the key at 0.25 s; the
        // next 0.1 s passes it.
        f.Host.Seconds(0.2f);
        Assert.Empty(probe.Calls);
        f.Host.Seconds(0.1f);
        var call = Assert.Single(probe.Calls);
        Assert.Equal("RightPunchAnim", call.name);
        // 0.25 s into the clip: the 15th frame of the state, give or take float rounding.
        Assert.InRange(call.frame - start + 1, 15, 16);

        // The one-shot clip returns to idle by its exit transition, and the event does not repeat.
        f.Host.Seconds(0.4f);
        Assert.True(anim.IsInState(0, "idle"));
        Assert.Single(probe.Calls);
        Assert.Equal(0, f.World.Log.ExceptionCount);
    }

    [Fact]
    public void Trigger_during_the_state_restarts_it_but_a_bool_any_state_transition_does_not_loop_on_itself()
    {
        // The two any-state transitions differ in what drives them: a trigger is spent by one
        // entry, while a bool stays true on every later frame.
        var c = new AnimatorController("c")
            .State("idle", 1f, loop: true)
            .State("punch", 0.5f)
            .State("run", 1f, loop: true)
            .Transition(AnimatorController.AnyState, "punch").WhenTrigger("Punch")
            .Transition(AnimatorController.AnyState, "run").WhenBool("isRunning");
        var (f, anim, _) = Make(c);
        anim.SetTrigger("Punch");
        f.Host.Seconds(0.2f);
        // About 0.4: 0.2 s of a 0.5 s clip. A restart drops it back near zero.
        float before = anim.GetLayerInfo(0).NormalizedTime;
        anim.SetTrigger("Punch");
        f.Frames(1);
        Assert.True(anim.GetLayerInfo(0).NormalizedTime < before);

        anim.SetBool("isRunning", true);
        f.Frames(1);
        Assert.True(anim.IsInState(0, "run"));
        f.Host.Seconds(0.5f);
        Assert.True(anim.IsInState(0, "run"));
        // One frame plus 0.5 s gives about 0.517 s. Had the lasting bool re-entered "run" each
        // frame, the time would have stayed near zero.
        Assert.InRange(anim.GetLayerInfo(0).StateTime, 0.49f, 0.53f);
    }

    [Fact]
    public void Looping_state_fires_its_event_every_loop()
    {
        var c = new AnimatorController("walker").State("walk", 0.5f, loop: true).Event(0f, "Step").Event(0.5f, "RightPunchAnim");
        var (f, _, probe) = Make(c);
        f.Host.Seconds(1.1f); // loops start at 0, 0.5 and 1.0 s; mid-points at 0.25 and 0.75 s
        Assert.Equal(3, probe.Calls.Count(x => x.name == "Step"));
        Assert.Equal(2, probe.Calls.Count(x => x.name == "RightPunchAnim"));
    }

    /// <summary>Values the game set stay whatever the controller: set before one is bound, kept through a
    /// swap to another; a declared default fills only a name that holds nothing, and names no controller
    /// knows read back as set.</summary>
    [Fact]
    public void Parameters_keep_the_games_values_through_binding_and_a_swap_and_defaults_fill_the_rest()
    {
        // "limit" is read by a condition but not declared, so it counts as 0 and passes the "less
        // than 1" check.
        var first = new AnimatorController("first")
            .Float("speed", 1f).Bool("go", false).Float("rate", 0.25f)
            .State("idle", 1f, loop: true)
            .State("run", 1f, loop: true, speedParameter: "rate")
            .Transition("idle", "run").WhenBool("go").WhenFloatLess("limit", 1f);
        // Declares "rate" again with another default, to show that the value set by then, 2,
        // survives the swap.
        var second = new AnimatorController("second")
            .Float("rate", 0.5f).Float("limit", 9f).Float("fresh", 4f)
            .State("idle", 1f, loop: true);
        Animator? anim = null;
        // Built without `Make`, which would bind a controller before the parameters could be set.
        var f = new EngineFixture(s => anim = s.Create("model").AddComponent<Animator>());
        anim!.SetBool("go", true);
        anim.SetFloat("speed", 3f);
        anim.SetFloat("other", 7f);

        anim.Controller = first;
        Assert.Equal((true, 3f, 0.25f, 7f, 0f), (anim.GetBool("go"), anim.GetFloat("speed"), anim.GetFloat("rate"), anim.GetFloat("other"), anim.GetFloat("limit")));
        f.Frames(1);
        Assert.True(anim.IsInState(0, "run"));
        f.Host.Seconds(1f);
        // "rate" took its default of 0.25, so about one second of frames moves the state by about
        // 0.25 s.
        Assert.InRange(anim.GetLayerInfo(0).StateTime, 0.24f, 0.27f);

        anim.SetFloat("rate", 2f);
        anim.Controller = second;
        // "limit" was only read by the first graph, never set: the second one's default applies.
        Assert.Equal((true, 3f, 2f, 7f, 9f, 4f),
            (anim.GetBool("go"), anim.GetFloat("speed"), anim.GetFloat("rate"), anim.GetFloat("other"), anim.GetFloat("limit"), anim.GetFloat("fresh")));
    }

    /// <summary>
    /// Each row holds a label for the test list, the parameters to set, and whether the graph must
    /// leave "idle". The comparison is strict, so 0.5 does not pass "greater than 0.5", and
    /// conditions on one transition must all hold.
    /// </summary>
    public static TheoryData<string, Action<Animator>, bool> Conditions => new()
    {
        { "bool true", a => a.SetBool("flag", true), true },
        { "bool false", a => a.SetBool("flag", false), false },
        { "float above", a => a.SetFloat("speed", 0.6f), true },
        { "float at threshold", a => a.SetFloat("speed", 0.5f), false },
        { "float above but bool also needed false", a => { a.SetFloat("speed", 2f); a.SetBool("blocked", true); }, false },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void Bool_and_float_conditions(string _, Action<Animator> set, bool moves)
    {
        var c = new AnimatorController("c")
            .State("idle", 1f, loop: true)
            .State("flagged", 1f, loop: true)
            .State("fast", 1f, loop: true)
            .Transition("idle", "flagged").WhenBool("flag")
            .Transition("idle", "fast").WhenFloatGreater("speed", 0.5f).WhenBool("blocked", false)
            .Transition("fast", "idle").WhenFloatLess("speed", 0.1f);
        var (f, anim, _) = Make(c);
        set(anim);
        f.Frames(2);
        Assert.Equal(moves, !anim.IsInState(0, "idle"));
        // Only rows that reached "fast" can check the way back: 0.05 is below the 0.1 limit of the
        // return transition.
        if (anim.IsInState(0, "fast"))
        {
            anim.SetFloat("speed", 0.05f);
            f.Frames(1);
            Assert.True(anim.IsInState(0, "idle"));
        }
    }

    [Fact]
    public void Triggers_stay_set_until_consumed_or_reset()
    {
        var c = new AnimatorController("c")
            .State("idle", 1f, loop: true)
            .State("hit", 0.3f).Then("idle")
            .Transition("idle", "hit").WhenTrigger("TakeHit");
        var (f, anim, _) = Make(c);

        anim.SetTrigger("Unused");
        anim.SetTrigger("TakeHit");
        // Withdrawn before a frame could consume it, so the graph stays in "idle".
        anim.ResetTrigger("TakeHit");
        f.Frames(2);
        Assert.True(anim.IsInState(0, "idle"));
        // No transition asks for this trigger, so nothing consumes it.
        Assert.True(anim.IsTriggerSet("Unused"));

        // Set while the graph cannot take it (no transition from "hit"): waits, then fires from idle.
        anim.SetTrigger("TakeHit");
        f.Frames(1);
        Assert.True(anim.IsInState(0, "hit"));
        anim.SetTrigger("TakeHit");
        // About 0.22 s into the 0.3 s hit: the second trigger is still waiting.
        f.Host.Seconds(0.2f);
        Assert.True(anim.IsInState(0, "hit"));
        Assert.True(anim.IsTriggerSet("TakeHit"));
        f.Host.Seconds(0.2f);
        f.Frames(2);
        // By now the first hit has ended and the waiting trigger has started another. The state
        // name alone cannot tell the two apart; the cleared trigger on the next line does.
        Assert.True(anim.IsInState(0, "hit"));
        Assert.False(anim.IsTriggerSet("TakeHit"));
    }

    [Fact]
    public void Exit_time_waits_for_the_clip_and_a_one_shot_without_exit_holds_its_last_frame()
    {
        // "windup" is declared first, yet the graph starts in "loop" because that state is marked
        // as default.
        var c = new AnimatorController("c")
            .State("windup", 1f).Transition("windup", "strike").AfterExitTime(0.5f).WhenBool("go")
            .State("strike", 0.5f)
            .State("loop", 1f, loop: true).Default()
            .Transition("loop", "windup").AfterExitTime(0.75f).WhenTrigger("Attack");
        var (f, anim, _) = Make(c);
        Assert.True(anim.IsInState(0, "loop"));

        // A looping source leaves only as its time passes 0.75 of a loop.
        f.Host.Seconds(0.8f);
        // Set at 0.8 s, just after the exit point of the first loop. At 1.3 s the state still
        // waits; at 1.8 s it has passed 1.75 s and left.
        anim.SetTrigger("Attack");
        f.Host.Seconds(0.5f);
        Assert.True(anim.IsInState(0, "loop"));
        f.Host.Seconds(0.5f);
        Assert.True(anim.IsInState(0, "windup"));

        // The condition holds at once, but the exit time must be reached too: about 0.45 s into
        // the 1 s windup it stays, by 0.6 s it has moved on.
        anim.SetBool("go", true);
        f.Host.Seconds(0.4f);
        Assert.True(anim.IsInState(0, "windup"));
        f.Host.Seconds(0.15f);
        Assert.True(anim.IsInState(0, "strike"));

        f.Host.Seconds(1f);
        var info = anim.GetLayerInfo(0);
        Assert.Equal("strike", info.StateName);
        // A full second has run on a 0.5 s clip, so the time is held at the clip's end and does
        // not run on.
        Assert.Equal(1f, info.NormalizedTime);
        Assert.Equal(0.5f, info.StateTime, 3);
        Assert.Equal(1f, info.BlendProgress);
    }

    [Fact]
    public void Speed_comes_from_the_animator_the_state_and_its_float_parameter()
    {
        // The factors multiply. First 2 × 1 for 0.25 s gives half a loop; then state 2 × parameter
        // 0.5 × animator 2 is again 2 and adds the other half.
        var c = new AnimatorController("c")
            .Float("attackSpeed", 1f)
            .State("punch", 1f, loop: true, speed: 2f, speedParameter: "attackSpeed");
        var (f, anim, _) = Make(c);
        f.Host.Seconds(0.25f);
        Assert.Equal(0.5f, anim.GetLayerInfo(0).NormalizedTime, 2);
        anim.SetFloat("attackSpeed", 0.5f);
        anim.Speed = 2f;
        f.Host.Seconds(0.25f);
        // The total is read because the play head now stands at the seam between two loops.
        Assert.Equal(1f, anim.GetLayerInfo(0).TotalNormalizedTime, 2);
    }

    [Fact]
    public void Disabled_or_inactive_animator_is_frozen()
    {
        var (f, anim, probe) = Make(Punching());
        anim.SetTrigger("Punch");
        f.Frames(1);
        anim.Enabled = false;
        // Twice the clip's length, so an animator that still ran would have fired the event and
        // returned to "idle".
        f.Host.Seconds(1f);
        Assert.Empty(probe.Calls);
        Assert.True(anim.IsInState(0, "punch"));
        float t = anim.GetLayerInfo(0).NormalizedTime;
        Assert.True(t < 0.1f);

        // No frame runs between enabling and deactivating, so the time must stay exactly equal to
        // `t`.
        anim.Enabled = true;
        anim.SceneObject.SetActive(false);
        f.Host.Seconds(1f);
        Assert.Equal(t, anim.GetLayerInfo(0).NormalizedTime);
        anim.SceneObject.SetActive(true);
        // Added to the one frame played before the freeze, this passes the key at 0.25 s once:
        // playback resumes where it stopped.
        f.Host.Seconds(0.3f);
        Assert.Single(probe.Calls);
    }

    [Fact]
    public void Events_reach_every_component_that_has_the_operation_in_order_and_faults_are_contained()
    {
        // Both events share one key, reached at 0.25 s and 0.75 s within the 1.1 s run. No
        // component has an operation called "Missing".
        var c = new AnimatorController("c").State("s", 0.5f, loop: true).Event(0.5f, "Step").Event(0.5f, "Missing");
        EventProbe? a = null, b = null;
        ThrowingProbe? thrower = null;
        Animator? anim = null;
        var f = new EngineFixture(s =>
        {
            var o = s.Create("model");
            a = o.AddComponent<EventProbe>();
            thrower = o.AddComponent<ThrowingProbe>();
            b = o.AddComponent<DerivedProbe>();
            anim = o.AddComponent<Animator>();
            anim.Controller = c;
        });
        f.Host.Seconds(1.1f);
        Assert.Equal(2, a!.Calls.Count);
        // This probe was added after the throwing one, so its two calls show that delivery goes on
        // past the exception.
        Assert.Equal(2, b!.Calls.Count);
        Assert.Equal(2, thrower!.Count);
        Assert.Equal(2, f.World.Log.ExceptionCount);
        // The fault came up twice but is logged once; the exception count above still counts both
        // throws.
        Assert.Single(f.World.Log.Lines, l => l.Contains("Missing"));
        Assert.Single(f.World.Log.Lines, l => l.Contains("ThrowingProbe"));
        Assert.True(anim!.IsActiveAndEnabled);
    }

    [Fact]
    public void Events_of_base_classes_are_found()
    {
        // The operation is protected and declared only on the base class. The run outlasts the 0.2
        // s clip, and the event still arrives just once.
        var c = new AnimatorController("c").State("s", 0.2f).Event(0.5f, "HammerAnimHit");
        DerivedProbe? p = null;
        var f = new EngineFixture(s =>
        {
            var o = s.Create("model");
            p = o.AddComponent<DerivedProbe>();
            o.AddComponent<Animator>().Controller = c;
        });
        f.Host.Seconds(0.3f);
        Assert.Equal("HammerAnimHit", Assert.Single(p!.Calls).name);
    }

    [Fact]
    public void Layers_play_side_by_side_with_stored_and_clamped_weights()
    {
        // Layer indices 2 and 3 are skipped on purpose: the count follows the highest index,
        // giving five layers.
        var c = new AnimatorController("c")
            .Layer(0).State("idle", 1f, loop: true)
            .Layer(1, "punch").State("empty", 1f, loop: true)
                .State("punchR", 0.3f).Then("empty")
                .Transition(AnimatorController.AnyState, "punchR").WhenTrigger("Attack")
            .Layer(4, "extra", weight: 0.5f).State("x", 1f, loop: true);
        var (f, anim, _) = Make(c);
        Assert.Equal(5, anim.LayerCount);
        Assert.Equal(1f, anim.GetLayerWeight(0));
        Assert.Equal(0f, anim.GetLayerWeight(1));
        Assert.Equal(0.5f, anim.GetLayerWeight(4));
        // Weights are limited to 0 … 1, so 3 is stored as 1 and -1 as 0. Setting a layer that does
        // not exist has no effect, and reading it gives 0.
        anim.SetLayerWeight(1, 3f);
        anim.SetLayerWeight(2, -1f);
        anim.SetLayerWeight(9, 1f);
        Assert.Equal(1f, anim.GetLayerWeight(1));
        Assert.Equal(0f, anim.GetLayerWeight(2));
        Assert.Equal(0f, anim.GetLayerWeight(9));

        anim.SetTrigger("Attack");
        f.Frames(1);
        // An any-state transition covers only the layer it was declared on, so layer 0 keeps
        // playing "idle".
        Assert.True(anim.IsInState(0, "idle"));
        Assert.True(anim.IsInState(1, "punchR"));
        Assert.Null(anim.CurrentStateName(3)); // a layer the graph skipped plays nothing
    }

    [Fact]
    public void Broken_graphs_are_refused_with_the_fault_named()
    {
        // An unknown target shows up only on sealing, since a transition may name a state that is
        // declared later.
        var unknown = new AnimatorController("enemy").State("idle", 1f).Transition("idle", "jump").WhenTrigger("Jump");
        var e = Assert.Throws<InvalidOperationException>(unknown.Seal);
        Assert.Contains("\"jump\"", e.Message);

        // A transition needs a condition or an exit time; this one has neither.
        var unconditional = new AnimatorController("enemy").State("a", 1f).State("b", 1f).Transition("a", "b");
        Assert.Throws<InvalidOperationException>(unconditional.Seal);

        // These two are refused by the builder call itself, before sealing: a clip of zero length,
        // and a condition with no transition to attach to.
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimatorController("x").State("a", 0f));
        Assert.Throws<InvalidOperationException>(() => new AnimatorController("x").WhenTrigger("t"));

        var sealedOne = new AnimatorController("x").State("a", 1f);
        sealedOne.Seal();
        Assert.Throws<InvalidOperationException>(() => sealedOne.State("b", 1f));
    }

    [Fact]
    public void Steady_state_advance_does_not_allocate()
    {
        // "armed" is declared nowhere and so reads as false, which satisfies its condition.
        var c = new AnimatorController("c")
            .Float("attackSpeed", 1f)
            .State("idle", 0.2f, loop: true, speedParameter: "attackSpeed").Event(0.5f, "Step")
            .State("punch", 0.1f).Event(0.2f, "RightPunchAnim").Then("idle")
            .Transition(AnimatorController.AnyState, "punch").WhenTrigger("Punch").WhenBool("armed", false);
        var (f, anim, probe) = Make(c);
        // Reserved up front, so growth of the probe's own list is not counted against the
        // animator.
        probe.Calls.Capacity = 4096;
        // Warm-up: first-use allocations happen here, before the counter is read. A punch every 30
        // steps takes it through transitions and events as well as idling.
        for (int i = 0; i < 120; i++)
        {
            if (i % 30 == 0) anim.SetTrigger("Punch");
            // Called directly, so the measurement covers the animator and its event calls but not
            // the host's frame loop.
            anim.Advance(Frame);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++)
        {
            if (i % 30 == 0) anim.SetTrigger("Punch");
            anim.Advance(Frame);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty success: an animator that did nothing would not allocate either.
        Assert.True(probe.Calls.Count > 40);
    }
}
