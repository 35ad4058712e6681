/*
 * Drives an Animator through a small door controller and checks which state it is in and which
 * listener methods it has called. The constructor writes the controller and a prefab as JSON
 * assets, then instantiates the prefab, so each test starts with its own door, already in
 * "Closed". Tests set triggers, parameters or the time scale and then call Step, which is when
 * transitions are taken and state time runs. The expected numbers rest on a default step of 0.1 s:
 * four steps into the 0.5 s "Opening" state give 0.8.
 */
using Sightline.Engine.Tests.Runtime;

namespace Sightline.Engine.Tests.Animation;

/// <summary>Listens for the door's animation events.</summary>
public sealed class DoorListener : Behaviour
{
    /// <summary>
    /// Calls in the order they arrived. Tests clear it to drop earlier events before they count new
    /// ones.
    /// </summary>
    public readonly List<string> Heard = new();

    /// <summary>
    /// The controller JSON names these methods as strings, so a rename here compiles but leaves the
    /// events without a receiver.
    /// </summary>
    public void OnOpened() => Heard.Add("opened");
    public void OnSound(string name) => Heard.Add("sound:" + name);
    private void OnClosed() => Heard.Add("closed");
}

public class AnimatorTests : WorldTest
{
    private readonly Animator _animator;
    private readonly DoorListener _listener;

    public AnimatorTests()
    {
        // A transition without trigger or conditions, such as Opening to Open, is taken when the
        // state's duration has run out. "Blink" has its event at time 1, the end of a pass, so it
        // fires once per loop.
        WriteAsset("Animations/Door", """
            { "$type": "AnimatorController", "defaultState": "Closed",
              "states": [
                { "name": "Closed", "events": [ { "time": 0, "function": "OnClosed" } ] },
                { "name": "Opening", "duration": 0.5, "events": [ { "time": 0, "function": "OnSound", "argument": "creak" } ] },
                { "name": "Open", "events": [ { "time": 0, "function": "OnOpened" } ] },
                { "name": "Closing", "duration": 0.5 },
                { "name": "Blink", "duration": 0.2, "loop": true, "events": [ { "time": 1, "function": "OnSound", "argument": "tick" } ] } ],
              "transitions": [
                { "from": "Closed", "to": "Opening", "trigger": "Open" },
                { "from": "Opening", "to": "Open" },
                { "from": "Open", "to": "Closing", "trigger": "Close" },
                { "from": "Closing", "to": "Closed" },
                { "from": "Any", "to": "Blink", "conditions": [ { "parameter": "Broken", "mode": "If" }, { "parameter": "Power", "mode": "Greater", "threshold": 0.5 } ] } ] }
            """);
        // The animator finds its controller by asset path, so both assets have to be written
        // before the prefab is loaded below.
        WriteAsset("Prefabs/Door", """
            { "name": "Door", "components": [
                { "type": "Animator", "fields": { "controller": "Animations/Door" } },
                { "type": "Sightline.Engine.Tests.Animation.DoorListener" } ] }
            """);
        // Instantiating already enters the default state and fires its entry event, before the
        // first Step.
        var door = Object.Instantiate(Resources.Load<GameObject>("Prefabs/Door")!);
        _animator = door.GetComponent<Animator>()!;
        _listener = door.GetComponent<DoorListener>()!;
    }

    [Fact]
    public void Trigger_runs_through_timed_states_and_calls_events_by_name()
    {
        Assert.Equal("Closed", _animator.CurrentStateName);
        Assert.Equal(new[] { "closed" }, _listener.Heard); // entry event of the default state, private methods too
        _listener.Heard.Clear();

        _animator.SetTrigger("Open");
        // This step uses up the trigger and enters "Opening" at time 0; the state's own time
        // starts with the next step.
        Step();
        Assert.True(_animator.IsInState("Opening"));
        Assert.False(_animator.IsTriggerSet("Open"));
        Assert.Equal(new[] { "sound:creak" }, _listener.Heard);
        Step(4);
        Assert.Equal("Opening", _animator.CurrentStateName);
        Assert.Equal(0.8f, _animator.NormalizedTime, 3);
        Step();
        Assert.Equal("Open", _animator.CurrentStateName);
        Assert.Equal(new[] { "sound:creak", "opened" }, _listener.Heard);

        // A trigger nobody listens for in this state waits until one does.
        _animator.SetTrigger("Open");
        _animator.SetTrigger("Close");
        // Step 1 takes Close into "Closing", steps 2 to 6 use up its 0.5 s and reach "Closed", and
        // step 7 takes the Open trigger that has been waiting since then.
        Step(7);
        Assert.Equal("Opening", _animator.CurrentStateName);
        Assert.False(_animator.IsTriggerSet("Close"));
    }

    [Fact]
    public void Normal_animators_stop_under_time_scale_zero_and_unscaled_ones_do_not()
    {
        Time.TimeScale = 0f;
        _animator.SetTrigger("Open");
        // The trigger still moves the door to "Opening", because that transition needs no time.
        // With scaled time at zero the 0.5 s never pass, however many steps run.
        Step(10);
        Assert.Equal("Opening", _animator.CurrentStateName);
        _animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        // Five unscaled steps of 0.1 s fill the 0.5 s; the sixth is to spare.
        Step(6);
        Assert.Equal("Open", _animator.CurrentStateName);
    }

    [Fact]
    public void Conditions_from_any_state_and_looping_events()
    {
        _animator.SetBool("Broken", true);
        // Both conditions must hold: Broken is set, but 0.4 is not greater than the threshold of
        // 0.5, so the door stays closed.
        _animator.SetFloat("Power", 0.4f);
        Step();
        Assert.Equal("Closed", _animator.CurrentStateName);
        _animator.SetFloat("Power", 0.9f);
        Step();
        Assert.Equal("Blink", _animator.CurrentStateName);
        _listener.Heard.Clear();
        Step(10); // one second of a 0.2 s loop: five passes
        Assert.Equal(5, _listener.Heard.Count(h => h == "sound:tick"));
        Assert.Equal("Blink", _animator.CurrentStateName); // "Any" does not restart the state it is in
    }

    [Fact]
    public void Play_switching_controllers_and_layer_weights()
    {
        // Play switches at once, without a Step, and an unknown name leaves the current state as
        // it is.
        _animator.Play("Open");
        Assert.Equal("Open", _animator.CurrentStateName);
        _animator.Play("Nowhere");
        Assert.Equal("Open", _animator.CurrentStateName);

        Assert.Equal(1f, _animator.GetLayerWeight(1));
        _animator.SetLayerWeight(1, 0f);
        Assert.Equal(0f, _animator.GetLayerWeight(1));

        // The new controller names no default state, so its first state is entered, and assigning
        // it takes effect without a Step.
        var other = ScriptableObject.CreateInstance<AnimatorController>();
        other.states.Add(new AnimatorState { name = "Idle" });
        _animator.Controller = other;
        Assert.Equal("Idle", _animator.CurrentStateName);
    }

    [Fact]
    public void Controller_with_a_transition_to_an_unknown_state_is_rejected()
    {
        // "B" is used by a transition but not defined. The mistake has to surface at load time,
        // with the missing name in the message.
        WriteAsset("Animations/Bad", """{ "$type": "AnimatorController", "states": [ { "name": "A" } ], "transitions": [ { "from": "A", "to": "B" } ] }""");
        var e = Assert.Throws<TemplateException>(() => Resources.Load<AnimatorController>("Animations/Bad"));
        Assert.Contains("unknown state 'B'", e.Message);
    }
}
